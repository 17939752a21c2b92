namespace Game;

/// <summary>The keys of the level map's texts in the text table.</summary>
public static class clLevelMapTexts
{
    public const string cLEVEL_FORMAT = "map.level";
    /// <summary>The best time (to a tenth of a second), then the most coins taken.</summary>
    public const string cBEST_FORMAT = "map.best";
    public const string cNOT_WON = "map.not_won";
    public const string cLOCKED = "map.locked";
    public const string cBTN_PLAY = "map.play";
    public const string cBTN_LOCKED = "map.locked_button";
    public const string cMAP_BUTTON = "map.button";
    public const string cMAP_BACK = "map.back";
    /// <summary>The heading over the player's own courses, and the mark of the studio's.</summary>
    public const string cMY_COURSES = "map.my_courses";
    public const string cSTUDIO = "map.studio";
    public const string cBTN_EDIT = "map.edit";
    /// <summary>A course's best time (to a tenth of a second).</summary>
    public const string cCOURSE_BEST = "map.course_best";
    /// <summary>Why a course is not played (the level check's reason).</summary>
    public const string cCOURSE_REFUSED = "map.course_refused";
}
