/*
 * Rolls which objects of a list are active, following the chosen mode. Start makes the first roll,
 * and other code can call Randomize again for a new one. Every mode passes each entry through Set,
 * which applies the state and, if asked, a new random rotation.
 */
using System.Numerics;
using Platform;

namespace Game;

/// <summary>Switches a group of decorations on and off at random, by one of a few rules.</summary>
public class clRandomStartActivation : Behaviour
{
    public enum eActivationMode { ALL_RANDOM = 0, JUST_ONE = 1, ALL = 2, ALL_BUT_ONE = 3, JUST_ONE_OR_NONE = 4, ALL_RANDOM_MAX_CAP = 5 }

    public eActivationMode mode;
    public List<GameObject> objectsToActivate = new();
    public bool randomizeRotation;
    public Vector3 rotationRange = new(0f, 360f, 0f);
    public int maxCap = 3;

    protected override void Start()
    {
        Randomize();
        // Disabling the component does not block direct calls to Randomize.
        enabled = false;
    }

    private static bool Coin() => Platform.Random.value < 0.5f;

    private void Set(GameObject? go, bool active)
    {
        // Empty list entries are skipped, so a single pick that lands on one changes nothing.
        if (!go) return;
        go!.SetActive(active);
        // The angles replace the local rotation instead of adding to it, and objects being
        // switched off are turned too.
        if (randomizeRotation)
            go.transform.localEulerAngles = new Vector3(
                Platform.Random.Range(0f, rotationRange.X), Platform.Random.Range(0f, rotationRange.Y), Platform.Random.Range(0f, rotationRange.Z));
    }

    private void SetAll(bool active)
    {
        for (int i = 0; i < objectsToActivate.Count; i++) Set(objectsToActivate[i], active);
    }

    public void Randomize()
    {
        int n = objectsToActivate.Count;
        switch (mode)
        {
            case eActivationMode.ALL_RANDOM:
                for (int i = 0; i < n; i++) Set(objectsToActivate[i], Coin());
                break;
            case eActivationMode.JUST_ONE:
                // Everything goes off first, so the pick from an earlier roll cannot stay on
                // beside the new one.
                SetAll(false);
                if (n > 0) Set(objectsToActivate[Platform.Random.Range(0, n)], true);
                break;
            case eActivationMode.ALL:
                SetAll(true);
                break;
            case eActivationMode.ALL_BUT_ONE:
                SetAll(true);
                if (n > 0) Set(objectsToActivate[Platform.Random.Range(0, n)], false);
                break;
            case eActivationMode.JUST_ONE_OR_NONE:
                SetAll(false);
                // The coin leaves the whole group off half the time; with 4 objects, each one has
                // a 1 in 8 chance of showing.
                if (n > 0 && Coin()) Set(objectsToActivate[Platform.Random.Range(0, n)], true);
                break;
            case eActivationMode.ALL_RANDOM_MAX_CAP:
                int candidates = 0;
                for (int i = 0; i < n; i++)
                {
                    bool on = false;
                    if (Coin())
                    {
                        candidates++;
                        // Winners past the cap stay off, which favours earlier entries: with
                        // maxCap 3 and wins at 0, 1, 3 and 4, object 4 stays off.
                        on = candidates <= maxCap;
                    }
                    Set(objectsToActivate[i], on);
                }
                break;
        }
    }
}
