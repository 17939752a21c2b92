/*
 * Runs Animator components frame by frame in a TestHost and checks which state plays, how
 * parameters move it on, and what reaches the log. Each test opens the host first, builds a rig
 * and a controller, either shipped or made in code, then alternates animator calls with t.Step and
 * reads the state info after the step. One step is 1/60 s, so the step counts stand for times
 * measured against clip lengths and fades. The last test also redirects the static AssetStore.Root
 * to a temporary folder and has to put it back.
 */
using System.Numerics;
using Platform;
using static Tests.Animation.AnimationFixtures;

namespace Tests.Animation;

/// <summary>Hashes, parameters and transitions of the controller, and what happens when something is missing.</summary>
public class AnimatorStateMachineTests
{
    /// <summary>
    /// The expected values are signed because the unsigned 32-bit checksum is returned as an int:
    /// -1424766026 has the same bits as 2870201270. The full path and the short name hash
    /// differently, which is why a state has to answer to both.
    /// </summary>
    [Theory]
    [InlineData("StandIdle", -1424766026)]
    [InlineData("Base Layer.StandIdle", 1453000797)]
    [InlineData("Base Layer.RunForward", -1554288569)]
    [InlineData("pAnim", -651361365)]
    [InlineData("", 0)]
    public void StringToHashIsTheCrc32OfTheName(string name, int hash) => Assert.Equal(hash, Animator.StringToHash(name));

    [Fact]
    public void StatesAnswerToTheHashesOfTheirShortNameAndFullPath()
    {
        using var t = new TestHost();
        var animator = Animate(Humanoid(), AssetStore.Load<AnimatorController>("Animations/Controllers/Zombie")!);
        t.Step();
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(Animator.StringToHash("Base Layer.StandIdle"), info.fullPathHash);
        Assert.Equal(Animator.StringToHash("StandIdle"), info.shortNameHash);
        Assert.True(info.IsName("StandIdle") && info.IsName("Base Layer.StandIdle") && !info.IsName("WalkFWD"));

        // Plays one state by the hash of its full path and the next by the hash of its short name.
        // Both have to resolve, and the last assertion shows that a short-name lookup still
        // reports the full path. The state is read only after a step.
        animator.Play(Animator.StringToHash("Base Layer.RunForward"));
        t.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("RunForward"));
        animator.Play(Animator.StringToHash("WalkFWD"));
        t.Step();
        Assert.Equal(Animator.StringToHash("Base Layer.WalkFWD"), animator.GetCurrentAnimatorStateInfo(0).fullPathHash);
    }

    [Fact]
    public void PAnimParameterSwitchesTheStartPropBetweenIdleAndPush()
    {
        using var t = new TestHost();
        var prop = Prop();
        var animator = Animate(prop, AssetStore.Load<AnimatorController>("Animations/Controllers/StartProp")!);
        // Nobody has set pAnim yet, so ten steps show that its default of 0 holds the prop in
        // Idle.
        t.Step(10);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(0, animator.GetInteger("pAnim"));

        animator.SetInteger("pAnim", 1);
        // A single step is enough to start the fade but not to finish it: 1/60 s against 0.1 s.
        // Push is therefore still the next state here, and becomes the current one only after the
        // following 12 steps (0.2 s).
        t.Step();
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("Push"));
        t.Step(12);                                                  // past the 0.1 s fade
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Push"));
        t.Step(6);                                                   // the button is pressed in
        Assert.True(prop.transform.Find("Button")!.localPosition.Y < 0.25f);
        // pAnim stays 1 for this whole second, so the condition of the transition into Push holds
        // on every step.
        t.Step(60);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Push"));   // "Any" does not re-enter its target

        // Setting by hash must reach the same parameter that was set by name above. Twenty steps,
        // a third of a second, leave time for the fade back to Idle.
        animator.SetInteger(Animator.StringToHash("pAnim"), 0);
        t.Step(20);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void TriggersAndExitTimesDriveTransitionsAndTriggersAreConsumed()
    {
        using var t = new TestHost();
        // The one-shot moves Arm along X between 0 and 1, while the loop holds it at X = 5. Only
        // the one-shot has an end for the exit-time transition to wait for.
        var once = Clip("""{ "length": 0.5, "curves": [ { "path": "Arm", "position": [[0, 0,0,0], [0.5, 1,0,0]] } ] }""");
        var loop = Clip("""{ "length": 1, "loop": true, "curves": [ { "path": "Arm", "position": [[0, 5,0,0], [1, 5,0,0]] } ] }""");
        // Transitions refer to states by their index in the array: 0 is Wait and 1 is Hit, so
        // reordering the states would redirect both. The first transition needs the trigger and
        // ignores time; the second has no conditions and leaves Hit at exit time 1, one full pass
        // of the clip. Both have a zero-length fade, so the target becomes current without a
        // blending phase.
        var controller = new AnimatorController("T", "Base Layer",
            new[] { new AnimatorState("Base Layer", "Wait", loop, 1f, null), new AnimatorState("Base Layer", "Hit", once, 1f, null) }, 0,
            new[] { new AnimatorControllerParameter("go", AnimatorControllerParameterType.Trigger, 0f) },
            new[]
            {
                new AnimatorStateTransition(0, 1, 0f, false, 0f, new[] { new AnimatorCondition(0, AnimatorConditionMode.If, 0f) }),
                new AnimatorStateTransition(1, 0, 0f, true, 1f, Array.Empty<AnimatorCondition>()),
            });
        var animator = Animate(Rig("R", ("Arm", Vector3.Zero)), controller);
        t.Step(5);
        animator.SetTrigger("go");
        t.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Hit"));
        Assert.False(animator.GetBool("go"));                       // consumed by the transition
        // Hit lasts 0.5 s, or 30 steps, so 35 more steps run past its exit time.
        t.Step(35);                                                  // past the end of "Hit": back to waiting
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Wait"));
        // With the trigger already used up, nothing may lead out of Wait again, although its
        // looping clip completes another pass.
        t.Step(60);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Wait"));
    }

    [Fact]
    public void UnknownStateLogsAnErrorOnceAndKeepsPlaying()
    {
        using var t = new TestHost();
        t.ExpectErrors("has no state");
        var rig = Rig("R", ("Arm", Vector3.Zero));
        var clip = Clip("""{ "length": 1, "loop": true, "interpolation": "Linear", "curves": [ { "path": "Arm", "position": [[0, 0,0,0], [1, 1,0,0]] } ] }""");
        var animator = Animate(rig, Controller(("Go", clip)));
        t.Step(6);
        // Play and CrossFade ask for the same unknown name and together may log only one line. The
        // unknown hash is a different request and gets a line of its own, with the number because
        // there is no name to show.
        animator.Play("Nowhere");
        animator.CrossFade("Nowhere", 0.1f);
        animator.Play(12345);
        t.Step(6);
        Assert.Equal(1, t.Log.Count("ERROR: Animator on \"R\": controller \"Test\" has no state \"Nowhere\""));
        Assert.Equal(1, t.Log.Count("has no state with hash 12345"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Go"));
        // Twelve steps along a linear 0 to 1 curve of one second give X = 12/60 = 0.2. Had a
        // failed call restarted the clip after the sixth step, X would be 0.1.
        Assert.Equal(12 / 60f, rig.transform.Find("Arm")!.localPosition.X, 3);
    }

    [Fact]
    public void MissingChildOrControllerOrParameterIsLoggedNotFatal()
    {
        using var t = new TestHost();
        t.ExpectErrors("ERROR: Animator on");
        // One curve targets a path that the rig lacks and the other a child that exists, so the
        // test can tell skipping a curve from dropping the clip. Both keys of the Arm curve are
        // equal, which makes the expected position independent of time.
        var clip = Clip("""{ "length": 1, "curves": [ { "path": "Nope/Arm", "position": [[0, 1,1,1], [1, 1,1,1]] }, { "path": "Arm", "position": [[0, 2,0,0], [1, 2,0,0]] } ] }""", "Partial");
        var rig = Rig("R", ("Arm", Vector3.Zero));
        var animator = Animate(rig, Controller(("S", clip)));
        animator.SetInteger("pAnim", 3);
        // Two steps evaluate the clip twice, yet the missing path must be logged once rather than
        // per frame.
        t.Step(2);
        Assert.Equal(1, t.Log.Count("ERROR: Animator on \"R\": clip \"Partial\" animates \"Nope/Arm\""));
        Assert.Equal(1, t.Log.Count("WARNING: Animator on \"R\": no parameter \"pAnim\""));
        AssertNear(new Vector3(2, 0, 0), rig.transform.Find("Arm")!.localPosition);   // the rest of the clip plays

        // An Animator without a controller has to accept Play, CrossFade and GetInteger without
        // throwing and read the integer as 0. All of these calls and the step together leave one
        // log line.
        var bare = new GameObject("Bare").AddComponent<Animator>();
        bare.Play("Idle");
        bare.CrossFade("Idle", 0.2f);
        Assert.Equal(0, bare.GetInteger("pAnim"));
        t.Step();
        Assert.Equal(1, t.Log.Count("ERROR: Animator on \"Bare\": no controller"));
    }

    [Fact]
    public void ControllerWithMissingClipOrBadJsonLoadsSafely()
    {
        // The random folder name keeps runs from meeting each other's files.
        string dir = Path.Combine(Path.GetTempPath(), "tf-anim", Guid.NewGuid().ToString("N"));
        string oldRoot = AssetStore.Root;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Animations"));
            // Three kinds of damage: valid JSON naming a clip that does not exist, JSON cut off in
            // the middle, and a well-formed file whose position key has three numbers instead of
            // four.
            File.WriteAllText(Path.Combine(dir, "Animations", "Broken.json"), """{ "states": [ { "name": "A", "clip": "Animations/Gone" } ] }""");
            File.WriteAllText(Path.Combine(dir, "Animations", "Garbage.json"), "{ \"states\": [ ");
            File.WriteAllText(Path.Combine(dir, "Animations", "BadKey.json"), """{ "curves": [ { "path": "A", "position": [[0, 1, 2]] } ] }""");
            // The root must point at the folder before the first load. The host is declared inside
            // the try block, so it is disposed before the finally block restores the root and
            // deletes the files.
            AssetStore.Root = dir;
            using var t = new TestHost();
            t.ExpectErrors("could not be read", "has no clip");

            // A missing clip costs only that clip: the controller loads, its state keeps a null
            // clip, and the state can still be played and reported as current.
            var broken = AssetStore.Load<AnimatorController>("Animations/Broken");
            Assert.NotNull(broken);
            Assert.Null(broken!.states[0].clip);
            Assert.True(t.Log.Contains("ERROR: animator controller \"Animations/Broken\": state \"A\" has no clip \"Animations/Gone\""));
            var animator = Animate(Rig("R", ("A", Vector3.Zero)), broken);
            animator.Play("A");
            t.Step(3);
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));

            // Files that cannot be parsed give null and a log line instead of an exception.
            Assert.Null(AssetStore.Load<AnimatorController>("Animations/Garbage"));
            Assert.Null(AssetStore.Load<AnimationClip>("Animations/BadKey"));
            Assert.True(t.Log.Contains("ERROR: asset \"Animations/Garbage\""));
            Assert.True(t.Log.Contains("ERROR: asset \"Animations/BadKey\" could not be read: curve \"A\" position: a key is [time, x, y, z]"));
        }
        finally
        {
            // The root is restored before the delete, and an IOException from the delete is
            // swallowed so that a locked file does not fail the test.
            AssetStore.Root = oldRoot;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
