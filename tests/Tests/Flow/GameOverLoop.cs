using System.Collections;
using Game;
using Platform;
using static Game.clGameManager;

namespace Tests.Flow;

/// <summary>
/// Drives a booted game round its loop of runs as fast as a player could: play, end the run (a retry, or now and
/// then a loss by a bomb), and on to the next engine. Counts what a run leaves
/// behind: observers in the notification center, live behaviours and root objects, and engines still reachable.
/// </summary>
public sealed class GameOverLoop
{
    private readonly BootedGame _g;
    private readonly List<WeakReference> _engines = new();

    public GameOverLoop(BootedGame g)
    {
        _g = g;
        clGameManager.DEBUG_AutoPlay = true;
    }

    public int GameOvers { get; private set; }

    /// <summary>One run from the main menu to the next engine waiting behind the black screen.</summary>
    public void PlayOne()
    {
        Until(() => _g.Gm.pPrgCtrl == enPrgCtrl.Play && clEngine.gameIsLive, 3000);
        var engine = clGameRefs.pEngine!.pScript!;
        _engines.Add(new WeakReference(engine));
        bool bomb = GameOvers % 7 == 6;
        // The run is ended as soon as the piece flies. A loss by a bomb never comes third in a row here, so the
        // skip offer (its popup is tested on its own) does not stop the loop.
        if (bomb) clMaestro.levelRepeatCount = 0;
        Until(() =>
        {
            if (!engine || ++_tick % 4 != 0) return _g.Gm.pPrgCtrl == enPrgCtrl.Reset;
            var j = engine.jumper!;
            if (j.currentState == clJumper.ePlayerState.FLYING && !j.willDie)
            {
                if (bomb) j.NotifyEnemyOfContact_Explode();
                else clNotificationCenter.PostNotification(null, "NTF_GAME_RETRY");
            }
            return _g.Gm.pPrgCtrl == enPrgCtrl.Reset;
        }, 3000);
        Until(() => _g.Gm.pResetGame == enResetGame.Idle, 600);
        GameOvers++;
    }

    private void Until(Func<bool> cond, int maxFrames)
    {
        for (int k = 0; !cond(); k++)
        {
            if (k >= maxFrames)
            {
                var e = clGameRefs.pEngine?.pScript;
                Assert.Fail($"game over {GameOvers}: stuck in {_g.Gm.pPrgCtrl}/{_g.Gm.pMainMenu}/{_g.Gm.pResetGame}, engine {e?.currentState}, "
                    + $"level director {e?.maestro?.currentState}, piece {e?.jumper?.currentState}; last lines: "
                    + string.Join(" | ", _g.T.Log.Lines.TakeLast(40)));
            }
            _g.Step();
        }
    }

    private int _tick;

    /// <summary>Selects another owned ball as the shop does (the selection saves and tells the waiting piece).</summary>
    public static void SwitchBall(int index)
    {
        var profile = clGameRefs.pProfileManager!;
        if (!profile.mIsProductOwned(index))
        {
            profile.mAddShopTokens(1000);
            Assert.True(profile.mBuyProduct(index, 1000));
        }
        Assert.True(profile.mSelectProduct(index));
        clNotificationCenter.PostNotification(null, clPlayerLook.cNTF_SHOP_BALL_SELECTED);
    }

    public static int ObserverCount() => clNotificationCenter.Instance.pNotifications.Values.Sum(l => l.Count);

    /// <summary>Observers whose object has been destroyed but which the center still holds.</summary>
    public static int DeadObservers() => clNotificationCenter.Instance.pNotifications.Values.Sum(l => l.Count(o => o == null));

    /// <summary>The names that still hold a destroyed observer, for the failure message.</summary>
    public static string DeadObserverNames() => string.Join(", ", clNotificationCenter.Instance.pNotifications
        .Where(kv => kv.Value.Any(o => o == null)).Select(kv => kv.Key).OrderBy(k => k, StringComparer.Ordinal));

    public static string ObserverTable() => string.Join(", ", clNotificationCenter.Instance.pNotifications
        .OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key + "=" + kv.Value.Count));

    public static int Behaviours() => World.Current.Behaviours.Count;
    public static int Roots() => World.Current.Roots.Count;

    /// <summary>Engines of earlier runs, all but the last, that are still reachable after a full collection.</summary>
    public int ReachableOldEngines()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        var current = clGameRefs.pEngine?.pScript;
        // The run destroyed last may still be referenced by the frame that ended it; none before it may be.
        return _engines.Take(_engines.Count - 1).Count(w => w.Target is clEngine e && !ReferenceEquals(e, current));
    }
}
