using Platform;

namespace Game;

/// <summary>
/// The game's assembly, and what the engine layer is told of this game before a host starts: its component types,
/// its name (the window's title, the save folder's), the variables that move the save and assets folders, the
/// first line of its replays, its virtual buttons and the characters its labels need.
/// </summary>
public static class GameAssembly
{
    public const string cPRODUCT_NAME = "TumbleFlip";
    public const string cSAVE_DIR_VARIABLE = "TUMBLEFLIP_SAVE_DIR";
    public const string cASSETS_VARIABLE = "TUMBLEFLIP_ASSETS";
    public const string cREPLAY_HEADER = "TUMBLEFLIP-REPLAY 1";

    // "Fire1" raises the flippers (and presses in menus); "Cancel" is the back key.
    private static readonly VirtualButton[] Buttons =
    {
        new("Fire1", new[] { KeyCode.Space, KeyCode.LeftControl, KeyCode.GamepadA, KeyCode.GamepadRightTrigger }, 0),
        new("Cancel", new[] { KeyCode.Escape, KeyCode.GamepadB }),
    };

    /// <summary>Call once at start, before the first host is made; calling again changes nothing.</summary>
    public static void Install()
    {
        Application.productName = cPRODUCT_NAME;
        Application.saveFolderVariable = cSAVE_DIR_VARIABLE;
        AssetStore.rootVariable = cASSETS_VARIABLE;
        ReplayFile.Header = cREPLAY_HEADER;
        Input.SetButtons(Buttons);
        ComponentTypes.Register(typeof(GameAssembly).Assembly);
        // The labels' font atlas holds every character of the text tables (gathered when a window loads its font).
        LabelFont.CharacterSource = clLocStrings.mAllCharacters;
        WindowHost.ScreenshotNote = name => clLocStrings.mFormat("screenshot.saved", name);
    }
}
