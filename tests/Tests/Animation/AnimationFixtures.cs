/*
 * Builds the objects the animation tests work on, entirely in memory. Rig turns a flat list of
 * bone paths into a tree of objects, Clip parses JSON curves, Controller wraps clips as named
 * states, and Animate puts the result on a rig. Curve paths in a clip are written like the bone
 * paths given to Rig, so both must spell a bone the same way. Nothing is shared between calls, so
 * a test may freely change what it gets.
 */
using System.Numerics;
using Platform;

namespace Tests.Animation;

/// <summary>Small rigs and clips built in code for the animation tests.</summary>
internal static class AnimationFixtures
{
    /// <summary>The humanoid bone tree documented in docs/animation.md, at its rest pose.</summary>
    public static readonly (string path, Vector3 rest)[] HumanoidBones =
    {
        ("Hips", new(0, 1, 0)),
        ("Hips/Spine", new(0, 0.12f, 0)),
        ("Hips/Spine/Chest", new(0, 0.25f, 0)),
        ("Hips/Spine/Chest/Head", new(0, 0.3f, 0)),
        ("Hips/Spine/Chest/ArmL", new(-0.2f, 0.2f, 0)),
        ("Hips/Spine/Chest/ArmL/ForearmL", new(0, -0.3f, 0)),
        ("Hips/Spine/Chest/ArmL/ForearmL/HandL", new(0, -0.27f, 0)),
        ("Hips/Spine/Chest/ArmR", new(0.2f, 0.2f, 0)),
        ("Hips/Spine/Chest/ArmR/ForearmR", new(0, -0.3f, 0)),
        ("Hips/Spine/Chest/ArmR/ForearmR/HandR", new(0, -0.27f, 0)),
        ("Hips/LegL", new(-0.1f, -0.05f, 0)),
        ("Hips/LegL/ShinL", new(0, -0.45f, 0)),
        ("Hips/LegL/ShinL/FootL", new(0, -0.45f, 0)),
        ("Hips/LegR", new(0.1f, -0.05f, 0)),
        ("Hips/LegR/ShinR", new(0, -0.45f, 0)),
        ("Hips/LegR/ShinR/FootR", new(0, -0.45f, 0)),
    };

    /// <summary>
    /// Bones must be listed parent first: each parent is looked up in the tree built so far, so a
    /// child listed too early finds none.
    /// </summary>
    public static GameObject Rig(string name, params (string path, Vector3 rest)[] bones)
    {
        var root = new GameObject(name);
        foreach (var (path, rest) in bones)
        {
            // For "Hips/Spine/Chest" the last slash is at 10, giving parent "Hips/Spine" and name
            // "Chest"; "Hips" has none (-1), so it hangs from the root under its whole path.
            int slash = path.LastIndexOf('/');
            var parent = slash < 0 ? root.transform : root.transform.Find(path[..slash])!;
            var bone = new GameObject(path[(slash + 1)..]);
            bone.transform.SetParent(parent, false);
            bone.transform.localPosition = rest;
        }
        return root;
    }

    public static GameObject Humanoid() => Rig("Zombie", HumanoidBones);

    /// <summary>
    /// The button rests at 0.3 above the root, matching the templates in the tests, where a push
    /// must bring it below 0.25.
    /// </summary>
    public static GameObject Prop() => Rig("Prop", ("Body", Vector3.Zero), ("Button", new Vector3(0, 0.3f, 0)));

    public static AnimationClip Clip(string json, string name = "Test") => AnimationAssets.ParseClip(name, json);

    /// <summary>A controller of named states over ready clips (no files).</summary>
    public static AnimatorController Controller(params (string name, AnimationClip? clip)[] states) =>
        new("Test", "Base Layer", states.Select(s => new AnimatorState("Base Layer", s.name, s.clip, 1f, null)).ToArray(), 0,
            Array.Empty<AnimatorControllerParameter>(), Array.Empty<AnimatorStateTransition>());

    /// <summary>
    /// Playback begins in the first state handed to Controller, so the order of states there
    /// matters.
    /// </summary>
    public static Animator Animate(GameObject go, AnimatorController controller)
    {
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = controller;
        return a;
    }

    /// <summary>
    /// Measures the distance between whole vectors, not each axis. Angles are compared as plain
    /// numbers, so 359 and -1 degrees would count as far apart.
    /// </summary>
    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
