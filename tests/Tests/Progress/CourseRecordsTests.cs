/*
 * Checks that course records survive a save and a reload, that a damaged records file gives back
 * only what is intact in it, and that the course folder is listed, numbered and keyed as expected.
 * The records tests save through one instance and look through a second one on the same path, so
 * what they compare has been through the disk. xUnit builds a new instance of the class for each
 * test case, so a case works in its own temp directory with its own log capture, and Dispose
 * releases both.
 */
using Game;
using Platform;

namespace Tests.Progress;

/// <summary>"courses.dat" and the Courses/ folder: the courses' own bests, written whole and read back safely.</summary>
public sealed class CourseRecordsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tf-courses-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = new();
    private string FilePath => Path.Combine(_dir, clCourseRecords.cDATA_FILENAME);

    public CourseRecordsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        // A directory that cannot be deleted for an I/O reason is left behind, so cleanup does not
        // fail a test that passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void AWinKeepsTheShortestTimeAndTheCountAndTheFileReadsBackWithNothingLeftBeside()
    {
        var r = new clCourseRecords(FilePath);
        Assert.True(r.mRecordWin("Course1", 6.5f));
        Assert.False(r.mRecordWin("Course1", 7f));
        Assert.True(r.mRecordWin("Course1", 4.25f));
        Assert.True(r.mRecordWin("Studio/Tower", 10f));
        // A tab separates the fields of a line in the file, so a key holding one is refused, as is
        // a time that is not a number.
        Assert.False(r.mRecordWin("Bad\tKey", 1f));
        Assert.False(r.mRecordWin("Course2", float.NaN));
        Assert.True(r.mSave());
        var back = new clCourseRecords(FilePath);
        // Three wins were booked (6.5, 7 and 4.25), so the count is 3 although the second returned
        // false: the return value tells of a new best, not of a booked win.
        Assert.Equal(new clCourseRecords.stRecord(3, 4.25f), back.mGet("Course1"));
        Assert.Equal(new clCourseRecords.stRecord(1, 10f), back.mGet("Studio/Tower"));
        Assert.False(back.mGet("Course2").mWon);
        Assert.Equal(new[] { clCourseRecords.cDATA_FILENAME }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.DoesNotContain(_log.Lines, l => l.StartsWith("WARNING") || l.StartsWith("ERROR"));
    }

    /// <summary>
    /// Damage costs only the line it is on, so Course1 survives a later line with a missing time, a
    /// count of "x", a time of -2 or NaN. A first line without its version number costs the whole
    /// file. Windows line ends are accepted without a warning.
    /// </summary>
    public static TheoryData<string, string, bool> Damaged() => new()
    {
        // The file's text, a course whose record must survive ("" for none), whether a warning is expected.
        { "", "", true },
        { "TUMBLEFLIP-COURSES", "", true },
        { "something else\nCourse1\t1\t4\n", "", true },
        { "TUMBLEFLIP-COURSES 1\nCourse1\t2\t4.5\nCourse2\t1\n", "Course1", true },
        { "TUMBLEFLIP-COURSES 1\nCourse1\t2\t4.5\nCourse2\tx\t3\nCourse3\t1\t-2\nCourse4\t1\tNaN\n", "Course1", true },
        { "TUMBLEFLIP-COURSES 1\r\nCourse1\t2\t4.5\r\n", "Course1", false },
        { "\0\0\0\0\0\0", "", true },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void AShortOrDamagedFileGivesNoRecordWhereItIsDamagedAndSaysSo(string text, string survives, bool warns)
    {
        File.WriteAllText(FilePath, text);
        var r = new clCourseRecords(FilePath);
        foreach (var key in new[] { "Course1", "Course2", "Course3", "Course4" })
            Assert.Equal(key == survives, r.mGet(key).mWon);
        if (survives.Length > 0) Assert.Equal(new clCourseRecords.stRecord(2, 4.5f), r.mGet(survives));
        Assert.Equal(warns, _log.Lines.Any(l => l.StartsWith("WARNING", StringComparison.Ordinal)));
        // A win still saves over the damaged file, whole.
        Assert.True(r.mRecordWin("Course9", 3f));
        Assert.True(r.mSave());
        Assert.Equal(3f, new clCourseRecords(FilePath).mGet("Course9").best);
    }

    [Fact]
    public void TheCoursesFolderListsOwnThenStudioInNaturalOrderAndNamesTheNextFreeCourse()
    {
        string own = clCourseFolder.mOwn(_dir), studio = clCourseFolder.mStudio(_dir);
        Assert.Equal(Path.Combine(own, "Course1.json"), clCourseFolder.mNextFree(_dir));
        Assert.Empty(clCourseFolder.mList(_dir));
        // Creating the studio folder must bring the own folder into being too, because the next
        // line writes into it without creating it.
        Directory.CreateDirectory(studio);
        foreach (var n in new[] { "Course10", "Course2", "Course1", "alpha" }) File.WriteAllText(Path.Combine(own, n + ".json"), "{}");
        File.WriteAllText(Path.Combine(studio, "Tower.json"), "{}");
        File.WriteAllText(Path.Combine(own, "Course3.win.replay"), "");
        Directory.CreateDirectory(Path.Combine(own, "Folder.json"));
        // Digits compare as numbers, so Course10 follows Course2, and case does not put "alpha"
        // last. The replay file and the directory named like a course are left out.
        Assert.Equal(new[] { ("alpha", false), ("Course1", false), ("Course2", false), ("Course10", false), ("Tower", true) },
            clCourseFolder.mList(_dir).Select(c => (c.name, c.studio)));
        // Courses 1, 2 and 10 exist, so the first gap is 3; Course3.win.replay does not take the
        // number.
        Assert.Equal(Path.Combine(own, "Course3.json"), clCourseFolder.mNextFree(_dir));
        Assert.Equal("Course2", clCourseFolder.mKey(_dir, Path.Combine(own, "Course2.json")));
        Assert.Equal("Studio/Tower", clCourseFolder.mKey(_dir, Path.Combine(studio, "Tower.json")));
        Assert.Equal("Elsewhere", clCourseFolder.mKey(_dir, Path.Combine(Path.GetTempPath(), "Elsewhere.json")));
    }
}
