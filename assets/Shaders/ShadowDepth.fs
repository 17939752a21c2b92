#version 330
// Depth only; the colour is never read (the pass has no colour buffer).
out vec4 finalColor;

void main()
{
    finalColor = vec4(1.0);
}
