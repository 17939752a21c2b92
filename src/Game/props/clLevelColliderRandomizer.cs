using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// Decides once which of its obstacles exist in this level. All randomisers share one set of draws per
/// player level, so a retry shows the same layout and the next level a new one.
/// </summary>
public class clLevelColliderRandomizer : Behaviour
{
    public enum eActivationMode { ALL_RANDOM = 0, JUST_ONE = 1, ALL = 2, ALL_BUT_ONE = 3 }

    public const int cRANDOM_ARRAY_LENGTH = 50;
    public static readonly bool[] randomArray = new bool[cRANDOM_ARRAY_LENGTH];
    public static int currentLevel = -1;
    public static int randomPickedOutIndex;

    public eActivationMode mode;
    public GameObject[] objectsToActivate = Array.Empty<GameObject>();
    public bool randomizeRotation;
    public Vector3 rotationRange = new(0f, 360f, 0f);

    /// <summary>Back to the state at class load (a fresh start in the same process).</summary>
    public static void ResetStatics()
    {
        Array.Clear(randomArray);
        currentLevel = -1;
        randomPickedOutIndex = 0;
    }

    protected override void Start()
    {
        var objects = objectsToActivate ?? Array.Empty<GameObject>();
        if (objects.Length >= cRANDOM_ARRAY_LENGTH)
            Debug.Log("ERROR: objects to activate array is longer than the random array memory buffer. Out of range objects will be disabled!");
        int level = clProfileLink.Level();
        if (level != currentLevel)
        {
            currentLevel = level;
            for (int i = 0; i < cRANDOM_ARRAY_LENGTH; i++) randomArray[i] = Platform.Random.value < 0.5f;
            // An empty list has no index to draw: 0, and the stream of draws is left as it was.
            randomPickedOutIndex = objects.Length > 0 ? Platform.Random.Range(0, objects.Length) : 0;
        }
        switch (mode)
        {
            case eActivationMode.ALL_RANDOM:
                for (int i = 0; i < objects.Length; i++) Set(objects[i], i < cRANDOM_ARRAY_LENGTH && randomArray[i]);
                break;
            case eActivationMode.JUST_ONE:
                for (int i = 0; i < objects.Length; i++) Set(objects[i], false);
                if (randomPickedOutIndex < objects.Length && objects[randomPickedOutIndex]) objects[randomPickedOutIndex].SetActive(true);
                break;
            case eActivationMode.ALL:
                for (int i = 0; i < objects.Length; i++) Set(objects[i], true);
                break;
            case eActivationMode.ALL_BUT_ONE:
                for (int i = 0; i < objects.Length; i++) Set(objects[i], true);
                if (randomPickedOutIndex < objects.Length && objects[randomPickedOutIndex]) objects[randomPickedOutIndex].SetActive(false);
                break;
        }
        enabled = false;
    }

    private void Set(GameObject? go, bool active)
    {
        if (!go) return;
        go!.SetActive(active);
        if (randomizeRotation)
            go.transform.localEulerAngles = new Vector3(Platform.Random.Range(0f, rotationRange.X),
                Platform.Random.Range(0f, rotationRange.Y), Platform.Random.Range(0f, rotationRange.Z));
    }
}
