using Platform;

namespace Game;

/// <summary>One decorative background set; its parts are re-shuffled each time it is shown.</summary>
public class clBackgroundRoot : Behaviour
{
    public List<clRandomStartActivation> randomizationScripts = new();

    public void Randomize()
    {
        for (int i = 0; i < randomizationScripts.Count; i++)
            if (randomizationScripts[i]) randomizationScripts[i].Randomize();
    }
}
