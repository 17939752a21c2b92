using Game;
using Platform;

namespace Desktop;

/// <summary>
/// Autoplay's finger on the emulated phone: it accepts the consent form and closes each interstitial once
/// its close button is alive, by a tap (pressed one frame, lifted the next) at the button, fed into the
/// frame's input so recordings hold it.
/// </summary>
public sealed class PhoneTapper
{
    private readonly InputFrame _input = new();
    private clEmulatedAdArt.enButton _lifting = clEmulatedAdArt.enButton.None;

    public int Taps { get; private set; }

    public PhoneTapper(GameHost host)
    {
        var previous = host.InputFilter;
        host.InputFilter = (int frame, ref float dt, ref InputFrame? input) =>
        {
            previous?.Invoke(frame, ref dt, ref input);
            Tap(ref input);
        };
    }

    private void Tap(ref InputFrame? input)
    {
        if (clGameRefs.pAdManager == null || clGameRefs.pAdManager.pSdk is not clEmulatedAdSdk sdk) return;
        var button = _lifting;
        if (button == clEmulatedAdArt.enButton.None)
        {
            if (sdk.pForm == clEmulatedAdSdk.enForm.Showing) button = clEmulatedAdArt.enButton.Accept;
            else if (sdk.pInterstitialShowing && sdk.pSecondsToClose <= 0f) button = clEmulatedAdArt.enButton.Close;
            else return;
        }
        if (input != null) input.CopyTo(_input);
        else _input.Clear();
        _input.mousePosition = clEmulatedAdSdk.mTapPoint(button);
        bool down = _lifting == clEmulatedAdArt.enButton.None;
        _input.mouseButtons[0] = down;
        _lifting = down ? button : clEmulatedAdArt.enButton.None;
        if (!down) Taps++;
        input = _input;
    }
}
