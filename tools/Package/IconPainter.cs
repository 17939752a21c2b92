using System.Numerics;

namespace Package;

/// <summary>
/// Paints the game's icon at any size: the ball in the air above a flipper, flung toward the warm cup, on a dusk
/// square. Shapes are described in a unit square (y down) and sampled 5 x 5 times per pixel. Small sizes draw
/// thicker shapes and leave out the flag and the ball's path, so 16 px still reads as ball, flipper and cup.
/// </summary>
public static class IconPainter
{
    private const int cSAMPLES = 5;

    private static readonly Vector3 SkyTop = Rgb(0x2c2766), SkyBottom = Rgb(0x7a4f9e);
    private static readonly Vector3 Amber = Rgb(0xffa51f), AmberLight = Rgb(0xffd27a), AmberDark = Rgb(0xc9740c);
    private static readonly Vector3 Orange = Rgb(0xff6a10), Pole = Rgb(0xe8e4f0);
    private static readonly Vector3 Green = Rgb(0x35d39a), GreenLight = Rgb(0x9cf5d2), Hub = Rgb(0x1b1930);
    private static readonly Vector3 BallLit = Rgb(0xffffff), BallShade = Rgb(0xa9aac4), Trail = Rgb(0xf2e9ff);

    /// <summary>The icon as RGBA bytes, size x size, rows top to bottom.</summary>
    public static byte[] Paint(int size)
    {
        var shape = new Shape(size);
        var rgba = new byte[size * size * 4];
        float step = 1f / (size * cSAMPLES);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                Vector3 sum = Vector3.Zero;
                float cover = 0;
                for (int sy = 0; sy < cSAMPLES; sy++)
                {
                    for (int sx = 0; sx < cSAMPLES; sx++)
                    {
                        var p = new Vector2((x * cSAMPLES + sx + 0.5f) * step, (y * cSAMPLES + sy + 0.5f) * step);
                        if (shape.ColourAt(p) is Vector3 c) { sum += c; cover++; }
                    }
                }
                int i = (y * size + x) * 4;
                float n = cSAMPLES * cSAMPLES;
                // Colours are averaged over the covered samples and the coverage kept as alpha (straight alpha).
                if (cover > 0)
                {
                    rgba[i] = ToByte(sum.X / cover);
                    rgba[i + 1] = ToByte(sum.Y / cover);
                    rgba[i + 2] = ToByte(sum.Z / cover);
                }
                rgba[i + 3] = ToByte(cover / n);
            }
        }
        return rgba;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static Vector3 Rgb(int hex) => new(((hex >> 16) & 255) / 255f, ((hex >> 8) & 255) / 255f, (hex & 255) / 255f);

    /// <summary>The layout at one size: what colour lies at a point of the unit square, or nothing.</summary>
    private readonly struct Shape
    {
        private readonly bool _small, _detail, _flag;
        private readonly float _inset, _corner;
        private readonly Vector2 _ball;
        private readonly float _ballR;
        private readonly Vector2 _flipA, _flipB;
        private readonly float _flipRA, _flipRB, _hubR;
        private readonly float _cupL, _cupR, _cupTop, _cupBottom, _wall;

        public Shape(int size)
        {
            _small = size <= 24;
            _detail = size >= 64;
            _flag = size >= 32;
            // Small icons use every pixel: no margin, and thicker pieces.
            _inset = _small ? 0f : 0.03f;
            _corner = _small ? 0.16f : 0.2f;
            _ball = _small ? new Vector2(0.31f, 0.33f) : new Vector2(0.33f, 0.35f);
            _ballR = _small ? 0.19f : 0.145f;
            _flipA = _small ? new Vector2(0.14f, 0.80f) : new Vector2(0.15f, 0.79f);
            _flipB = _small ? new Vector2(0.50f, 0.66f) : new Vector2(0.52f, 0.66f);
            _flipRA = _small ? 0.10f : 0.075f;
            _flipRB = _small ? 0.075f : 0.045f;
            _hubR = _small ? 0.0f : 0.04f;
            _cupL = _small ? 0.57f : 0.58f;
            _cupR = _small ? 0.95f : 0.90f;
            _cupTop = _small ? 0.44f : 0.50f;
            _cupBottom = _small ? 0.90f : 0.84f;
            _wall = _small ? 0.125f : 0.085f;
        }

        public Vector3? ColourAt(Vector2 p)
        {
            if (!InRoundedBox(p, _inset, _inset, 1 - _inset, 1 - _inset, _corner)) return null;
            Vector3 c = Vector3.Lerp(SkyTop, SkyBottom, (p.Y - _inset) / (1 - 2 * _inset));

            if (_detail)
            {
                // The ball's way on: dots from the ball over and down into the cup, fading as they go.
                for (int i = 0; i < 6; i++)
                {
                    float t = i / 5f;
                    if (Vector2.Distance(p, PathPoint(t)) < 0.016f - 0.004f * t) c = Vector3.Lerp(c, Trail, 0.75f - 0.4f * t);
                }
            }

            // The cup: a U of amber walls, lit along their tops.
            bool outer = InRoundedBox(p, _cupL, _cupTop, _cupR, _cupBottom, _wall * 0.6f);
            bool inner = InRoundedBox(p, _cupL + _wall, _cupTop - 1f, _cupR - _wall, _cupBottom - _wall, _wall * 0.4f);
            if (outer && !inner)
            {
                c = Amber;
                if (!_small && p.Y < _cupTop + 0.025f) c = AmberLight;
                else if (!_small && p.X > _cupR - _wall * 0.35f) c = AmberDark;
            }
            else if (outer && !_small) c = Vector3.Lerp(c, Amber, 0.12f); // the cup's inside, in its own glow

            if (_flag)
            {
                // The flag on the cup's far wall.
                float poleX = _cupR - _wall * 0.5f;
                if (Math.Abs(p.X - poleX) < 0.011f && p.Y > 0.22f && p.Y < _cupTop) c = Pole;
                if (InTriangle(p, new Vector2(poleX + 0.011f, 0.22f), new Vector2(poleX + 0.011f, 0.36f), new Vector2(MathF.Min(poleX + 0.13f, 0.955f), 0.29f))) c = Orange;
            }

            // The flipper: a tapered bar from its hub, lit along its top edge.
            float along = Along(p, _flipA, _flipB);
            var onAxis = Vector2.Lerp(_flipA, _flipB, along);
            float r = _flipRA + (_flipRB - _flipRA) * along;
            float dist = Vector2.Distance(p, onAxis);
            if (dist < r)
            {
                var dir = Vector2.Normalize(_flipB - _flipA);
                var up = new Vector2(dir.Y, -dir.X);
                c = !_small && Vector2.Dot(p - onAxis, up) > r * 0.45f ? GreenLight : Green;
            }
            if (_hubR > 0 && Vector2.Distance(p, _flipA) < _hubR) c = Hub;

            // The ball: white, shaded away from a light at its top left.
            float bd = Vector2.Distance(p, _ball);
            if (bd < _ballR)
            {
                var light = _ball + new Vector2(-0.45f, -0.45f) * _ballR;
                float shade = Math.Clamp(Vector2.Distance(p, light) / (_ballR * 1.9f), 0f, 1f);
                c = Vector3.Lerp(BallLit, BallShade, _small ? shade * 0.6f : shade * shade);
            }
            return c;
        }

        // The arc the ball is about to fly: from its right, over and down into the cup.
        private Vector2 PathPoint(float t)
        {
            var start = _ball + new Vector2(_ballR + 0.05f, -0.01f);
            var end = new Vector2((_cupL + _cupR) / 2 - 0.02f, _cupTop + 0.06f);
            var top = new Vector2(start.X + 0.14f, _ball.Y - _ballR - 0.02f);
            float u = 1 - t;
            return u * u * start + 2 * u * t * top + t * t * end;
        }

        private static float Along(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            return Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        }

        private static bool InRoundedBox(Vector2 p, float l, float t, float r, float b, float radius)
        {
            if (p.X < l || p.X > r || p.Y < t || p.Y > b) return false;
            float cx = Math.Clamp(p.X, l + radius, r - radius), cy = Math.Clamp(p.Y, t + radius, b - radius);
            return Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= radius * radius;
        }

        private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
        {
            static float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
            float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            return !(neg && pos);
        }
    }
}
