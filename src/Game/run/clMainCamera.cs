using Platform;

namespace Game;

/// <summary>The gameplay camera. (Stand-in until the camera is built: it registers itself and answers the flow.)</summary>
public class clMainCamera : Behaviour
{
    protected override void Awake()
    {
        var go = GameObject.Find("MainCamera") ?? gameObject;
        var holder = new clGenericHolder<clMainCamera>();
        holder.mAssign(go);
        clGameRefs.pMainCamera = holder;
    }

    /// <summary>Back to the camera's start for the next run.</summary>
    public void ResetForNewRound() => Debug.Log("MainCamera: ResetForNewRound (the gameplay camera is not built yet)");
}
