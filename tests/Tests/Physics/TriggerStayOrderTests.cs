using System.Numerics;
using Platform;

namespace Tests.PhysicsLayer;

/// <summary>
/// Who gets a trigger stay, and in what order, when a stay hook changes the scene partway through a pair: the
/// receivers of the trigger's object, then those of the ball's collider object, then those of the ball's body.
/// </summary>
public class TriggerStayOrderTests
{
    public enum Act
    {
        Nothing,
        ZoneReceiverAddsAnother,
        SkinReceiverAddsAnother,
        BodyReceiverAddsAnother,
        ZoneReceiverDisablesTheBallsCollider,
        ZoneReceiverDeactivatesTheBall,
        SkinReceiverDisablesTheZone,
        BodyReceiverDeactivatesTheZone,
        ZoneReceiverDestroysABodyReceiver,
        ZoneReceiverThrows,
        ZoneReceiverAddsAnotherThenThrows,
    }

    [Theory]
    [InlineData(Act.Nothing, "Z1 Z2 S1 R1 R2", "Z1 Z2 S1 R1 R2")]
    [InlineData(Act.ZoneReceiverAddsAnother, "Z1 Z2 Z3 S1 R1 R2", "Z1 Z2 Z3 S1 R1 R2")]
    [InlineData(Act.SkinReceiverAddsAnother, "Z1 Z2 S1 S2 R1 R2", "Z1 Z2 S1 S2 R1 R2")]
    [InlineData(Act.BodyReceiverAddsAnother, "Z1 Z2 S1 R1 R2 R3", "Z1 Z2 S1 R1 R2 R3")]
    // A collider switched off in the pass still gives the rest of the pass; its pair has no stays after that.
    [InlineData(Act.ZoneReceiverDisablesTheBallsCollider, "Z1 Z2 S1 R1 R2", "")]
    [InlineData(Act.ZoneReceiverDeactivatesTheBall, "Z1 Z2", "")]
    [InlineData(Act.SkinReceiverDisablesTheZone, "Z1 Z2 S1 R1 R2", "")]
    [InlineData(Act.BodyReceiverDeactivatesTheZone, "Z1 Z2 S1 R1 R2", "")]
    // Destroying waits for the end of the frame.
    [InlineData(Act.ZoneReceiverDestroysABodyReceiver, "Z1 Z2 S1 R1 R2", "Z1 Z2 S1 R2")]
    [InlineData(Act.ZoneReceiverThrows, "Z1 Z2 S1 R1 R2", "Z1 Z2 S1 R1 R2")]
    [InlineData(Act.ZoneReceiverAddsAnotherThenThrows, "Z1 Z2 Z3 S1 R1 R2", "Z1 Z2 Z3 S1 R1 R2")]
    public void A_stay_hook_that_changes_the_scene_leaves_the_rest_of_the_pass_as_the_scene_now_says(Act act, string stepOfTheAct, string later)
    {
        using var t = new TestHost(throwHookExceptions: false);
        if (act is Act.ZoneReceiverThrows or Act.ZoneReceiverAddsAnotherThenThrows) t.ExpectErrors("EXCEPTION in Receiver.OnTriggerStay");
        var log = new List<List<string>>();
        var clock = new GameObject("Clock").AddComponent<StepClock>();
        clock.log = log;

        var zone = PhysicsScene.Box("Zone", new Vector3(0f, 0f, 0f), new Vector3(1f, 3f, 3f));
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        // The ball's body is on its root, its collider on a child: a stay reaches both objects.
        var ball = new GameObject("Ball");
        var body = ball.AddComponent<Rigidbody>();
        body.useGravity = false;
        var skin = new GameObject("Skin");
        skin.transform.SetParent(ball.transform, false);
        skin.AddComponent<SphereCollider>().radius = 0.5f;

        var z1 = Receiver.On(zone, "Z1", log);
        Receiver.On(zone, "Z2", log);
        var s1 = Receiver.On(skin, "S1", log);
        var r1 = Receiver.On(ball, "R1", log);
        var r2 = Receiver.On(ball, "R2", log);

        void AddAnotherThenThrow()
        {
            Receiver.On(zone, "Z3", log);
            throw new InvalidOperationException("a stay hook failed");
        }

        var actor = act switch
        {
            Act.SkinReceiverAddsAnother or Act.SkinReceiverDisablesTheZone => s1,
            Act.BodyReceiverAddsAnother or Act.BodyReceiverDeactivatesTheZone => r1,
            _ => z1,
        };
        actor.act = act switch
        {
            Act.Nothing => DoNothing,
            Act.ZoneReceiverAddsAnother => () => Receiver.On(zone, "Z3", log),
            Act.SkinReceiverAddsAnother => () => Receiver.On(skin, "S2", log),
            Act.BodyReceiverAddsAnother => () => Receiver.On(ball, "R3", log),
            Act.ZoneReceiverDisablesTheBallsCollider => () => skin.GetComponent<SphereCollider>()!.enabled = false,
            Act.ZoneReceiverDeactivatesTheBall => () => ball.SetActive(false),
            Act.SkinReceiverDisablesTheZone => () => zone.GetComponent<BoxCollider>()!.enabled = false,
            Act.BodyReceiverDeactivatesTheZone => () => zone.SetActive(false),
            Act.ZoneReceiverDestroysABodyReceiver => () => Platform.Object.Destroy(r1),
            Act.ZoneReceiverAddsAnotherThenThrows => AddAnotherThenThrow,
            _ => () => throw new InvalidOperationException("a stay hook failed"),
        };

        t.Step(10);
        Assert.True(actor.actedAt > 0, "the actor had its stays");
        Assert.Equal("Z1 Z2 S1 R1 R2", string.Join(' ', log[actor.actedAt - 1]));
        Assert.Equal(stepOfTheAct, string.Join(' ', log[actor.actedAt]));
        Assert.True(log.Count > actor.actedAt + 4, "steps after the act");
        Assert.Equal(later, string.Join(' ', log[^1]));
    }

    public enum PairAct { Nothing, EndsItsOwnPair, EndsTheLastPair, BeginsANewPair, AddsAReceiverToAPairStillToCome }

    // A hook that ends or begins a contact mid-pass (a query takes the change in at once) reorders the live
    // pairs: every pair the pass started with still gets its stay once, unless it has ended; a new one waits.
    [Theory]
    [InlineData(PairAct.Nothing, "C B A", "C B A")]
    [InlineData(PairAct.EndsItsOwnPair, "C B A", "A B")]
    [InlineData(PairAct.EndsTheLastPair, "C B", "C B")]
    [InlineData(PairAct.BeginsANewPair, "C B A", "C B A D")]
    // A receiver added to a later pair (the pairs themselves unchanged) has that pair's stay in the same pass.
    [InlineData(PairAct.AddsAReceiverToAPairStillToCome, "C B B2 A", "C B B2 A")]
    public void A_stay_hook_that_ends_or_begins_a_pair_still_gives_every_other_pair_its_stay_once(PairAct act, string stepOfTheAct, string later)
    {
        using var t = new TestHost();
        var log = new List<List<string>>();
        new GameObject("Clock").AddComponent<StepClock>().log = log;
        var zones = new List<GameObject>();
        foreach (var name in new[] { "A", "B", "C", "D" })
        {
            float z = zones.Count * 4f;
            var zone = PhysicsScene.Box("Zone" + name, new Vector3(0f, 0f, z), new Vector3(1f, 3f, 3f));
            zone.GetComponent<BoxCollider>()!.isTrigger = true;
            Receiver.On(zone, name, log);
            zones.Add(zone);
            var ball = new GameObject("Ball" + name);
            ball.transform.position = new Vector3(0f, 0f, z);
            ball.AddComponent<Rigidbody>().useGravity = false;
            ball.AddComponent<SphereCollider>().radius = 0.5f;
        }
        // D's zone is switched off until the act.
        zones[3].GetComponent<BoxCollider>()!.enabled = false;

        // C began first, so its stay comes first: its act is followed by the rest of the pass.
        var actor = zones[2].GetComponent<Receiver>()!;
        // A query takes the switch in at once, so the pair ends or begins in the middle of the pass.
        void Switch(int zone, bool on)
        {
            zones[zone].GetComponent<BoxCollider>()!.enabled = on;
            Physics.CheckSphere(Vector3.Zero, 0.1f);
        }
        actor.act = act switch
        {
            PairAct.Nothing => DoNothing,
            PairAct.EndsItsOwnPair => () => Switch(2, false),
            PairAct.EndsTheLastPair => () => Switch(0, false),
            PairAct.AddsAReceiverToAPairStillToCome => () => Receiver.On(zones[1], "B2", log),
            _ => () => Switch(3, true),
        };

        t.Step(10);
        Assert.True(actor.actedAt > 0, "the actor had its stays");
        Assert.Equal("C B A", string.Join(' ', log[actor.actedAt - 1]));
        Assert.Equal(stepOfTheAct, string.Join(' ', log[actor.actedAt]));
        Assert.True(log.Count > actor.actedAt + 4, "steps after the act");
        Assert.Equal(later, string.Join(' ', log[^1]));
    }

    private static void DoNothing() { }

    /// <summary>Starts a new line of the log every fixed step, before the step's hooks.</summary>
    public sealed class StepClock : Behaviour
    {
        public List<List<string>> log = null!;
        protected override void FixedUpdate() => log.Add(new List<string>());
    }

    /// <summary>Writes its label on the step's line for every stay, and does its act on its fourth.</summary>
    public sealed class Receiver : Behaviour
    {
        public string label = "";
        public List<List<string>> log = null!;
        public Action? act;
        public int actedAt = -1;
        private int _stays;

        public static Receiver On(GameObject go, string label, List<List<string>> log)
        {
            var r = go.AddComponent<Receiver>();
            r.label = label;
            r.log = log;
            return r;
        }

        protected override void OnTriggerStay(Collider other)
        {
            log[^1].Add(label);
            if (++_stays != 4 || act == null) return;
            actedAt = log.Count - 1;
            act();
        }
    }
}
