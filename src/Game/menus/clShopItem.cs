using System.Numerics;
using Platform;

namespace Game;

/// <summary>One ball on the shop's shelf (a template under "Game/Shop/"): its name, its price and its model, turning slowly.</summary>
public class clShopItem : Behaviour
{
    public string pName = "";
    public long pPrice;
    public Transform? model;
    /// <summary>Degrees per second about the model's vertical axis; real time, so it turns on a paused screen too.</summary>
    public float turnSpeed = 40f;
    /// <summary>A slight tilt toward the viewer, so the pattern's poles show as the ball turns.</summary>
    public float tilt = -20f;

    private float _angle;

    protected override void Update()
    {
        if (!model) return;
        _angle = (_angle + turnSpeed * Time.unscaledDeltaTime) % 360f;
        model!.localRotation = Euler.ToQuaternion(new Vector3(tilt, _angle, 0f));
    }
}
