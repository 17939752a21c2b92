/*
 * Holds the fixed numbers and names that the rest of the game refers to, so a tag, a layer, a
 * template path or a sound number is written down once. Apart from the version these are
 * compile-time constants, which the compiler copies into the code that uses them; another assembly
 * sees a changed value only after it is rebuilt. The version is read at run time from this
 * assembly's informational version attribute, and falls back to "0.0.0" when that is absent. There
 * is no mutable state here and no order of calls to respect.
 */
using System.Reflection;

namespace Game;

/// <summary>Game-wide constants: screen geometry, element kinds, tags, layers, template paths, sounds, particles.</summary>
public static class clGameDefs
{
    // Application
    public const int cAPP_ID = 68;
    /// <summary>The game's version: the Version of the build (Directory.Build.props), read from this assembly.</summary>
    public static readonly string cVERSION = typeof(clGameDefs).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
    public const int cSCREEN_VIRTUAL_WIDTH = 768;
    public const int cSCREEN_VIRTUAL_HEIGHT = 1024;
    /// <summary>
    /// Slightly below 768 / 1024 = 0.75, so a ratio computed from the two virtual sizes does not
    /// equal this one; compare with a tolerance.
    /// </summary>
    public const float cASPECT_RATIO = 0.7496617f;
    public const int cTARGET_FRAME_RATE = 60;
    /// <summary>
    /// clGameData.mReset writes this into pGame.pSpeed after clearing the struct, whereas
    /// mClearForTests leaves the speed at 0.
    /// </summary>
    public const float cGAME_SPEED_DEFAULT = 6.0f;
    public const int cNUMBER_PRODUCTS = 25;

    // Element kinds (index of the playfield folder)
    public const int cGAME_ELEMENT_NULL = -1;
    /// <summary>
    /// Kinds 0 to 6 are folder positions, so renumbering one means reordering the playfield's
    /// folders to match.
    /// </summary>
    public const int cGAME_ELEMENT_PLAYER = 0;
    public const int cGAME_ELEMENT_PLATFORM = 1;
    public const int cGAME_ELEMENT_ITEM = 2;
    public const int cGAME_ELEMENT_BARRIER = 3;
    public const int cGAME_ELEMENT_HAZARD = 4;
    public const int cGAME_ELEMENT_ENEMY = 5;
    public const int cGAME_ELEMENT_PROP = 6;
    /// <summary>
    /// The numbers jump from 6 to 100 here, so the kinds are not one continuous range and cannot
    /// index an array sized by their count.
    /// </summary>
    public const int cGAME_ELEMENT_PROJECTILE = 100;
    public const int cGAME_ELEMENT_PARTICLE = 101;

    // Tags
    public const string cTAG_PLAYER = "Player";
    public const string cTAG_PLATFORM = "Platform";
    public const string cTAG_ITEM = "Item";
    public const string cTAG_BARRIER = "Barrier";
    public const string cTAG_HAZARD = "Hazard";
    public const string cTAG_ENEMY = "Enemy";
    public const string cTAG_PROP = "Prop";
    public const string cTAG_PROJECTILE = "Projectile";
    public const string cTAG_CAMERA = "MainCamera";
    /// <summary>
    /// The tag reads "LandingTarget" but the layer further down reads "LandTarget"; the two texts
    /// are not interchangeable.
    /// </summary>
    public const string cTAG_LANDING_TARGET = "LandingTarget";

    // Physics layer names
    public const string cLAYERMASK_MENU_CAMERA = "MenuCamera";
    /// <summary>
    /// These are layer names, not bit masks, despite the prefix. "Player" and "Enemy" also occur as
    /// tags, but those are separate constants, so changing one leaves the other as it was.
    /// </summary>
    public const string cLAYERMASK_PLAYER = "Player";
    public const string cLAYERMASK_COLLISION = "Collision";
    public const string cLAYERMASK_GROUND = "Ground";
    public const string cLAYERMASK_SWIPE_CONTROL = "SwipeControl";
    public const string cLAYERMASK_CURVES = "Curves";
    public const string cLAYERMASK_BRIDGE_TRIGGER = "BridgeTrigger";
    public const string cLAYERMASK_MARKER = "Marker";
    /// <summary>
    /// This identifier starts with a capital C, and C# is case-sensitive, so references must spell
    /// it that way.
    /// </summary>
    public const string CLAYERMASK_PLATFORM_VISUAL = "PlatformVisual";
    public const string cLAYERMASK_WALLS = "PlayerWalls";
    public const string cLAYERMASK_ENEMY = "Enemy";
    public const string cLAYERMASK_LAND_TARGET = "LandTarget";
    public const string cLAYERMASK_MODS = "Mods";
    /// <summary>Pooled enemies out of play: a layer that collides with nothing.</summary>
    public const string cLAYERMASK_PARKED = "Parked";

    // Template paths and object names
    public const string cPREFAB_PLAYFIELD_PATH = "Playfield";
    public const string cPREFAB_PLAYFIELD_NAME = "Playfield";
    public const string cPREFAB_MENU_MAIN = "Menus/MenuMain";
    public const string cPREFAB_MENU_PAUSED = "Menus/MenuPaused";
    /// <summary>
    /// Ends in a slash, so a name is appended directly: "Managers/" + "SoundManager" gives
    /// "Managers/SoundManager". The menu constants above already include their folder.
    /// </summary>
    public const string cPREFAB_MANAGER_PATH = "Managers/";
    public const string cPREFAB_GAME_PATH = "Game/";
    public const string cPREFAB_GAME_PLAYERS_PATH = "Game/Players/";
    public const string cPREFAB_SHOP_PLAYERS_PATH = "Game/Shop/";
    public const string cPREFAB_MANAGER_PROFILE_NAME = "ProfileManager";
    public const string cPREFAB_MANAGER_ASSET_NAME = "AssetManager";
    public const string cPREFAB_MANAGER_PATTERN_NAME = "PatternManager";
    public const string cPREFAB_MANAGER_SCENE_NAME = "SceneManager";
    public const string cPREFAB_MANAGER_GAME_NAME = "GameManager";
    public const string cPREFAB_MANAGER_SOUND_NAME = "SoundManager";
    public const string cPREFAB_MANAGER_AD_NAME = "AdManager";
    public const string cPREFAB_MANAGER_NEWS_NAME = "NewsManager";
    public const string cPREFAB_HUD_NAME = "HUD";
    public const string cPREFAB_ENGINE_NAME = "Engine";
    public const string cPREFAB_PLAYER_NAME = "Player";
    public const string cPREFAB_DISPENSER_NAME = "Dispenser";
    public const string cPREFAB_TUTORIAL_NAME = "Tutorial";

    // Music
    public const int cMUSIC_DEFAULT = 0;
    public const int cMUSIC_GAME = 1;
    /// <summary>
    /// The two-digit prefix matches the music number: 0 with "00_Default", 1 with "01_Game".
    /// </summary>
    public const string cMUSIC_NAME_DEFAULT = "00_Default";
    public const string cMUSIC_NAME_GAME = "01_Game";

    // Sound numbers (index in the "Sounds" folder's listing)
    public const int cSOUND_CLICK_TAP = 0;
    /// <summary>
    /// Since the numbers are listing positions, a file added or removed ahead of others shifts all
    /// that follow it, and their constants must move too.
    /// </summary>
    public const int cSOUND_HAPTIC_DBG_L = 1;
    public const int cSOUND_HAPTIC_DBG_M = 2;
    public const int cSOUND_HAPTIC_DBG_H = 3;
    public const int cSOUND_COIN = 4;
    public const int cSOUND_WIN = 5;
    public const int cSOUND_BOMB_EXPLODE = 6;
    public const int cSOUND_JINGLE = 7;
    public const int cSOUND_LATCH = 8;
    // Sounds of the managed entries beyond the coin (coin drop, enemy hit, enemy dies, wood destroyed).
    public const int cSOUND_COIN_DROP = 9;
    public const int cSOUND_ENEMY_HIT = 10;
    public const int cSOUND_ENEMY_DIES = 11;
    public const int cSOUND_WOOD_DESTROYED = 12;

    // Particles
    public const string cPREFAB_PARTICLE_PATH = "Particles/PAR_";
    public const string cPARTICLE_NULL = "";
    /// <summary>
    /// The particle path prefix ends inside the file name, so joining needs no slash:
    /// "Particles/PAR_" + "Flash" gives "Particles/PAR_Flash".
    /// </summary>
    public const string cPARTICLE_SCREEN_FLASH = "Flash";
    public const string cPARTICLE_BOOM = "Boom";
    public const string cPARTICLE_CONFETTI_CELEBRATION = "ConfettiCelebration";
    public const string cPARTICLE_MEELEE_HIT = "MelleeHit";
}
