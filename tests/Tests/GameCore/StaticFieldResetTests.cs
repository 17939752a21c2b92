/*
 * Checks by reflection that clClassWideState.mResetAll covers the game's static state. GameStatics
 * collects the fields. One test demands that each readonly field holding a changeable object is
 * listed in Kept or ResetInPlace, and that both lists name only existing fields. The other resets
 * once for a baseline, overwrites the writable fields and the listed arrays through Dirty, resets
 * again and compares through Same. It writes to the real statics of the running process, so it
 * ends with one more reset even when it fails.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Game;

namespace Tests.GameCore;

/// <summary>
/// Every static field of the game that can change is put back by the one class-wide reset, found by reflection so
/// a field added later is covered without anyone remembering this test.
/// </summary>
public class StaticFieldResetTests
{
    // Static fields that hold no session's state, each with the reason. Anything else must be reset.
    private static readonly Dictionary<string, string> Kept = new()
    {
        ["clNotificationCenter._oneArg"] = "a scratch argument array, empty between deliveries",
        ["clNotificationCenter.Handlers"] = "handler methods found by reflection, the same for every session",
        ["clMenuTouchComponent.KeyButtons"] = "the enabled buttons, each added by OnEnable and removed by OnDisable",
        ["clMenuPanel.Cache"] = "sprites cut from the panel art, the same for every session",
        ["clBallLook.Made"] = "the balls' materials, made once per look and never changed",
        ["clArtAhead.pTemplates"] = "a fixed list of template paths",
        ["clLocStrings.SmallNumbers"] = "the numbers below a thousand as text, the same in every language",
        ["clMenuPanel.cLOOK_FIELDS"] = "a fixed table of field names",
        ["clBallLook.cLOOK_FIELDS"] = "a fixed table of field names",
        ["clArtAhead.pNext"] = "how far the artwork caches above have been filled ahead, once per process as they are",
        ["clArtAhead.pPrepared"] = "the images those caches were filled with ahead, once per process as they are",
        ["clEmulatedAdArt._slots"] = "the ad art's textures, made again whenever what they show changes",
        ["clNewsDownload.Client"] = "the HTTP client, shared as HttpClient is meant to be",
        ["clLeaderboardClient.Client"] = "the HTTP client, shared as HttpClient is meant to be",
        ["clSubOptions.Observed"] = "a fixed table of names",
        ["clLocStrings.cLST_POPUP_BTN_OK"] = "a fixed table of texts",
        ["clLocStrings.cLST_COUNTRY"] = "a fixed table of texts",
        ["clEmulatedAdArt.cCARDS"] = "a fixed table",
        ["clEmulatedAdArt.cBANNER_LINES"] = "a fixed table of texts",
        ["clEmulatedAdArt.cCOUNTDOWN"] = "a fixed table of texts",
        ["clGameData.cCOUNTRY_CODES_EU"] = "a fixed table of codes",
        ["GameAssembly.Buttons"] = "the virtual buttons given to the engine layer once",
        ["clLocStrings._tables"] = "the text tables as read from the assets, the same for every session",
        ["clLocStrings._warned"] = "the missing texts already warned of, so that each is said once in a process",
        ["clMissPath.sPoints"] = "the kept throw's points, a buffer read only up to its count, which the reset clears",
        ["clLocText.Live"] = "the enabled labels, each added by OnEnable and removed by OnDisable",
        ["clUrlOpener.cDEVICE"] = "the device's own opener, which holds nothing",
        ["clLevelLimits.Table"] = "a fixed table of ranges",
        ["clMissions.All"] = "a fixed table of the missions",
        ["clLevelLimits.ByName"] = "a fixed table of ranges",
        ["clEditorCourse.Pivots"] = "a fixed table",
        ["clEditorLayout.BarButtons"] = "a fixed table",
        ["clEditorPalette.Kinds"] = "a fixed table",
        ["clEditorPalette.Labels"] = "a fixed table of texts",
        ["clEditorPalette.ByKind"] = "a fixed table",
        ["clGameSession.sOptions"] = "the launch options themselves, which a change of scene applies again after the reset",
        ["clLevelGrading.Waits"] = "a fixed table",
        ["clLevelGrading.Holds"] = "a fixed table",
        ["clEditorPalette.RowCoins"] = "a fixed table",
        ["clEditorPalette.ArcCoins"] = "a fixed table",
        ["clLevelEditor.Help"] = "a fixed table of texts",
    };

    // Arrays whose elements are state, reset in place: the element itself, or the one field of it that is state
    // (the managed sounds' numbers and cool-downs are the table's, their elapsed times the session's).
    private static readonly Dictionary<string, string?> ResetInPlace = new()
    {
        ["clGameFx.managedSoundsArray"] = "elapsedTime",
        ["clLevelColliderRandomizer.randomArray"] = null,
    };

    /// <summary>
    /// Constants are left out because they cannot change, and open generic types because their
    /// statics cannot be read without type arguments. The compiler-generated check looks at the
    /// type, not the field, so the backing field of a static auto-property is still included. A
    /// field-like event shares its name with its backing field, which is how the last filter finds
    /// it.
    /// </summary>
    private static IEnumerable<FieldInfo> GameStatics() =>
        typeof(clClassWideState).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), false) && !t.ContainsGenericParameters)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral)
            // A static event's listeners are the program's own (the report, the benchmarks), and each removes itself.
            .Where(f => f.DeclaringType!.GetEvent(f.Name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic) == null);

    /// <summary>
    /// Must match the keys of Kept and ResetInPlace. It uses the short type name without namespace
    /// or enclosing type, so a nested class is listed under its own name.
    /// </summary>
    private static string Name(FieldInfo f) => f.DeclaringType!.Name + "." + f.Name;

    /// <summary>
    /// Decides which readonly fields need no entry in the lists. Generic value types do not
    /// qualify, so a readonly tuple, for example, has to be listed with a reason.
    /// </summary>
    private static bool Immutable(Type t) => t == typeof(string) || (t.IsValueType && !t.IsGenericType);

    [Fact]
    public void EveryChangeableStaticFieldIsResetOrKeptForAReason()
    {
        // Looks at readonly fields only: the reset cannot assign them, so their contents need a
        // decision. A new readonly List fails here until it is listed, while a readonly int
        // passes. Writable fields are left to the other test.
        var unknown = GameStatics()
            .Where(f => f.IsInitOnly && !Immutable(f.FieldType) && !Kept.ContainsKey(Name(f)) && !ResetInPlace.ContainsKey(Name(f)))
            .Select(Name).ToList();
        Assert.True(unknown.Count == 0, "static objects or collections neither reset nor kept for a reason: " + string.Join(", ", unknown));
        // Keeps the lists in step with the code: after a field is renamed or deleted, its old key
        // has no match and is reported here.
        var stale = Kept.Keys.Concat(ResetInPlace.Keys).Except(GameStatics().Select(Name)).ToList();
        Assert.True(stale.Count == 0, "listed fields that no longer exist: " + string.Join(", ", stale));
    }

    [Fact]
    public void TheClassWideResetPutsBackEveryStaticFieldTheGameCanChange()
    {
        // Gives a known baseline, whatever earlier tests left in the statics.
        clClassWideState.mResetAll();
        var fields = GameStatics().Where(f => !f.IsInitOnly && !Kept.ContainsKey(Name(f))).ToList();
        // Guards the search itself: if a filter dropped too much, the comparison below would pass
        // with little or nothing checked.
        Assert.Contains(fields, f => Name(f) == "clSpawnRegion.spawnRegionGlobalUniqueIDGenerator");
        // Reference types are kept as references, not copies, which is why Same does not compare
        // their contents.
        var clean = fields.ToDictionary(Name, f => f.GetValue(null));
        var arrays = GameStatics().Where(f => ResetInPlace.ContainsKey(Name(f))).ToDictionary(Name, f => (Array)f.GetValue(null)!);
        // Copies the elements out before they are overwritten. Elements of a value type are boxed
        // one by one, so later writes to the array do not reach these copies.
        var cleanArrays = arrays.ToDictionary(kv => kv.Key, kv => kv.Value.Cast<object?>().ToArray());
        try
        {
            foreach (var f in fields) f.SetValue(null, Dirty(f.FieldType, f.GetValue(null)));
            foreach (var (name, a) in arrays)
                for (int i = 0; i < a.Length; i++)
                {
                    // For a struct element this is a boxed copy, so changes to it reach the array
                    // only through the SetValue at the end of the loop.
                    object? e = a.GetValue(i);
                    // A null entry in ResetInPlace fails this pattern and the whole element is
                    // replaced; otherwise only the named field is, and the rest of the element
                    // must survive the reset.
                    if (ResetInPlace[name] is { } part)
                    {
                        // GetField with only a name finds public fields, so a field named in
                        // ResetInPlace has to be public.
                        var pf = a.GetType().GetElementType()!.GetField(part)!;
                        pf.SetValue(e, Dirty(pf.FieldType, pf.GetValue(e)));
                    }
                    else e = Dirty(a.GetType().GetElementType()!, e);
                    a.SetValue(e, i);
                }

            clClassWideState.mResetAll();

            // Collects every field that did not come back before asserting, so one failure names
            // them all.
            var left = fields.Where(f => !Same(clean[Name(f)], f.GetValue(null))).Select(Name).ToList();
            foreach (var (name, a) in arrays)
                if (!a.Cast<object?>().SequenceEqual(cleanArrays[name])) left.Add(name + " (an element)");
            Assert.True(left.Count == 0, "left dirty by clClassWideState.mResetAll: " + string.Join(", ", left));
        }
        finally { clClassWideState.mResetAll(); }
    }

    /// <summary>
    /// Null must be null again, and strings and value types must be equal. For other objects being
    /// non-null is enough: Dirty had set them to null, so a non-null value shows that the reset
    /// assigned the field, perhaps with a new instance.
    /// </summary>
    private static bool Same(object? clean, object? now) =>
        clean is null ? now is null : clean is string || clean.GetType().IsValueType ? Equals(clean, now) : now is not null;

    /// <summary>A value of the field's type that differs from the current one.</summary>
    private static object? Dirty(Type t, object? current)
    {
        // The order of the cases matters: enums and nullables are value types too, so they have to
        // be handled before the general struct case.
        if (t == typeof(bool)) return !(bool)current!;
        if (t == typeof(int)) return (int)current! + 7;
        if (t == typeof(long)) return (long)current! + 7;
        if (t == typeof(float)) return (float)current! + 7f;
        if (t == typeof(double)) return (double)current! + 7.0;
        // Works from null as well: null becomes "-dirty" and "a" becomes "a-dirty".
        if (t == typeof(string)) return current + "-dirty";
        if (t.IsEnum)
        {
            var values = Enum.GetValues(t).Cast<object>().ToList();
            // Takes the first defined value other than the current one. An enum with a single
            // value has no other, so the field keeps what it had.
            return values.FirstOrDefault(v => !v.Equals(current)) ?? current;
        }
        // A nullable switches between empty and filled: an int? of null becomes 0 + 7 = 7, and any
        // present value becomes null.
        if (Nullable.GetUnderlyingType(t) is { } inner) return current == null ? Dirty(inner, Activator.CreateInstance(inner)) : null;
        if (t.IsValueType)
        {
            // Changes each instance field in turn, recursing into nested structs, so a Vector3 of
            // (1, 2, 3) becomes (8, 9, 10). A reset that restores only some of the fields is
            // caught.
            object boxed = current ?? Activator.CreateInstance(t)!;
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                f.SetValue(boxed, Dirty(f.FieldType, f.GetValue(boxed)));
            return boxed;
        }
        // From here on only reference types remain. A filled one is dirtied by clearing it; the
        // cases below build something for one that is null.
        if (current != null) return null;
        if (t.IsArray) return Array.CreateInstance(t.GetElementType()!, 1);
        if (typeof(Delegate).IsAssignableFrom(t))
        {
            var invoke = t.GetMethod("Invoke")!;
            var args = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            // Compiles a delegate with the same signature that ignores its arguments and returns
            // the default, so a Func<int, bool> yields false.
            return Expression.Lambda(t, Expression.Default(invoke.ReturnType), args).Compile();
        }
        // An interface or abstract class cannot be instantiated, so the first concrete game type
        // that fits stands in; First throws if there is none.
        var concrete = t.IsAbstract || t.IsInterface
            ? typeof(clClassWideState).Assembly.GetTypes().First(c => !c.IsAbstract && !c.IsInterface && t.IsAssignableFrom(c))
            : t;
        // Runs no constructor, so no arguments are needed and no side effects occur. The object
        // only has to be non-null until the reset removes it.
        return RuntimeHelpers.GetUninitializedObject(concrete);
    }
}
