/*
 * Checks by reflection that static state in the engine, game and synth assemblies returns to its
 * launch value, and by replaying runs that the outcome agrees. The main test lists the static
 * fields, drops the exempt and the unchangeable, and requires a registered reset for the classes
 * of the rest. It then prints their values after a reset, dirties the process, resets again and
 * compares the texts. Two further tests run the host: one compares reports by seed, the other
 * loads an ad after a launch has ended.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;

namespace RushLanes.Tests.Engine;

/// <summary>
/// Every class-wide value of the engine and the game is put back by the fresh launch, so one launch never
/// leaks into the next: a test, a second run in the same process, or the host starting again.
/// </summary>
public class FreshLaunchTests
{
    /// <summary>Class-wide values that need no reset, each with the reason. A name here must be a field that exists.</summary>
    static readonly Dictionary<string, string> Exempt = new()
    {
        ["RushLanes.Engine.FreshLaunch.resets"] = "the resets themselves: one per class, registered once by its static constructor",
        ["RushLanes.Engine.FreshLaunch.owners"] = "the classes that registered them",
        ["RushLanes.Engine.Transform.clock"] = "a change counter that only grows: stamps are only compared with each other, and setting it back could make an object kept from an earlier launch look unchanged",
        ["RushLanes.Engine.BehaviourTraits.cache"] = "which lifecycle methods a behaviour type overrides: fixed by the type's code",
        ["RushLanes.Engine.SettingsFormat.Utf8"] = "an encoding keeps no state",
        ["RushLanes.Engine.AdRequest.Default"] = "the request with no keywords, made once and never written",
        ["RushLanes.Game.DataManager.boolKeys"] = "stored key names made from a prefix and a name: a name's key depends on its parts only",
        ["RushLanes.Game.DataManager.lengthKeys"] = "stored key names made from a prefix and a name: a name's key depends on its parts only",
        ["RushLanes.Game.DataManager.elementKeys"] = "stored key names made from a prefix, a name and an index: each depends on its parts only",
        ["RushLanes.Game.GameClips.clips"] = "a clip's sound depends on its name only; rendering it again each launch would only cost time",
        ["RushLanes.Synth.ClipSynth.Entries"] = "the table of the game's sounds, built once from code and never written",
        ["RushLanes.Synth.ClipSynth.ByName"] = "the same table by name, never written",
        ["RushLanes.Synth.ClipSynth.<All>k__BackingField"] = "the same table as a read-only list",
        ["RushLanes.Synth.Dsp.SineTable"] = "a sine wave computed once and never written",
        ["RushLanes.Synth.Music.Menu"] = "the notes of a tune, built once from code",
        ["RushLanes.Synth.Music.Run"] = "the notes of a tune, built once from code",
        ["RushLanes.Game.ModelFactory.GirlClips"] = "clip names and lengths of a model, never written",
        ["RushLanes.Game.ModelFactory.UnicornClips"] = "clip names and lengths of a model, never written",
        ["RushLanes.Game.ModelFactory.RiderClips"] = "clip names and lengths of a model, never written",
        ["RushLanes.Game.ModelFactory.ChaserClips"] = "clip names and lengths of a model, never written",
        ["RushLanes.Game.ModelFactory.LoopClip"] = "clip names and lengths of a model, never written",
        ["RushLanes.Game.SceneValues.LanePositions"] = "the lane table, never written",
        ["RushLanes.Game.SceneValues.DailyRewardLadder"] = "the daily reward table, only read",
        ["RushLanes.Game.DailyContent.letterTemplates"] = "one pickup template per letter: a name and a builder each",
        ["RushLanes.Game.DailyContent.shippedWords"] = "the word list that ships with the game, loaded once and never written",
        ["RushLanes.Game.LetterSprites.grey"] = "sprite keys per letter, never written",
        ["RushLanes.Game.LetterSprites.green"] = "sprite keys per letter, never written",
        ["RushLanes.Game.StageDirector.Moments"] = "the names of the staged moments, never written",
        ["RushLanes.Game.BlockFairness.LaneNames"] = "lane names for messages, never written",
        ["RushLanes.Game.WorldContent.WaterPatches"] = "where the water lies on each piece, never written",
        ["RushLanes.Game.WorldContent.PlatformTemplates"] = "the piece templates: each is a name and a builder (their prototypes are reset with every template)",
        ["RushLanes.Game.WorldContent.blocks"] = "the obstacle block templates, built once from the pattern table",
    };

    /// <summary>
    /// One known type stands for each assembly. The field search looks only in these, and Print
    /// opens up class objects only from these.
    /// </summary>
    static readonly Assembly[] Assemblies = { typeof(Runtime).Assembly, typeof(GameManager).Assembly, typeof(RushLanes.Synth.ClipSynth).Assembly };

    [Fact]
    public void Every_class_wide_value_that_can_change_is_put_back_by_the_fresh_launch()
    {
        var fields = ClassWideFields();
        // A key must match a field's full name exactly, so renaming or removing a field fails here
        // until the table follows.
        Assert.Empty(Exempt.Keys.Where(k => !fields.Any(f => Name(f) == k)).Select(k => "The exemption for " + k + " names no field: remove it."));

        var checkedFields = fields.Where(f => !Exempt.ContainsKey(Name(f)) && !Unchangeable(f)).ToList();
        // Asked per class, not per field. A reset that leaves out one field passes here and shows
        // in the comparison below, provided Dirty changes that field.
        var unregistered = checkedFields.Select(f => f.DeclaringType!).Distinct().Where(t => !FreshLaunch.Covers(t)).ToList();
        Assert.True(unregistered.Count == 0, string.Join("\n", unregistered.Select(t =>
            t.FullName + " keeps class-wide values that can change (" + string.Join(", ", checkedFields.Where(f => f.DeclaringType == t).Select(f => f.Name)) +
            ") but registers no reset. Beside them add `static " + t.Name + "() => FreshLaunch.Register(...)` with a reset that puts them back " +
            "as a new launch has them; or, if a value never changes once built, add it to Exempt in this test with the reason.")));

        // A launch that plays and visits the screens dirties what it touches; the next fresh launch must put it all back.
        Runtime.Reset();
        // Kept as text, because an object changed in place would still equal itself. The reset
        // just before keeps leftovers of earlier tests out of the baseline.
        var before = checkedFields.ToDictionary(Name, Print);
        Dirty();
        Runtime.Reset();
        var missed = checkedFields.Where(f => Print(f) != before[Name(f)]).ToList();
        Assert.True(missed.Count == 0, string.Join("\n", missed.Select(f =>
            Name(f) + " is " + Print(f) + " after a fresh launch, but " + before[Name(f)] + " after the one before: put it back in the reset that " +
            f.DeclaringType!.Name + " registers with FreshLaunch.Register, beside the field.")));
    }

    [Fact]
    public void A_run_replayed_later_in_the_same_process_gives_the_same_report()
    {
        // The other seed runs in between, so the second run of seed 1 follows one that played out
        // differently.
        var first = Report(seed: 1);
        var other = Report(seed: 2);
        var again = Report(seed: 1);

        // If the seed made no difference to the score, equal reports would say little about
        // replaying.
        Assert.NotEqual(first["score"], other["score"]);
        foreach (var (key, value) in first)
            if (!MeasuresTheMachine(key)) Assert.True(value == again[key], key + ": " + value + " the first time, " + again[key] + " the second");
        Assert.Equal("0", first["faults"]);
    }

    [Fact]
    public void After_a_launch_a_bare_world_gets_an_ad_service_whose_loads_finish()
    {
        GameHost.Start(new GameHostOptions { InMemorySettings = true }).Dispose();
        Runtime.Reset();
        var ad = AdSystem.Sdk.CreateInterstitial("house");
        ad.Load(AdSystem.Sdk.BuildRequest());
        // A load may finish in a later frame, so game time has to pass before asking.
        World.Seconds(1f);
        Assert.True(ad.IsLoaded);
    }

    /// <summary>
    /// Plays 60 seconds automatically and returns the report's top-level properties as raw JSON
    /// text, which makes the comparison exact down to how a number is written.
    /// </summary>
    static Dictionary<string, string> Report(int seed)
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, Autoplay = true, Seed = seed });
        host.StepSeconds(60f);
        using var doc = JsonDocument.Parse(host.ReportJson());
        // The dictionary is filled before the document is disposed; its elements cannot be read
        // after that.
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetRawText());
    }

    // Times and allocation figures measure the machine and the JIT, not the game.
    static bool MeasuresTheMachine(string key) => key.Contains("Ms", StringComparison.Ordinal) || key.Contains("lloc", StringComparison.Ordinal);

    /// <summary>Plays through runs, a staged pause and the screens between runs, and leaves settings, ads and input behind.</summary>
    static void Dirty()
    {
        using (var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, Autoplay = true, Seed = 3 }))
        {
            host.StepSeconds(25f);
            host.Key(KeyCode.Escape);
            host.Tap();
            // Pressed and not released, so a held key is among the things the reset has to clear.
            Input.SetKey(KeyCode.LeftArrow, true);
            host.Step();
        }
        using (var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Seed = 4, Stage = "pause" }))
        {
            host.StepSeconds(3f);
            PlayerPrefs.SetInt("coins", 77);
        }
        using (var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Seed = 5 }))
        {
            host.StepSeconds(2f);
            // The order matters, since a press can open or close the screen that holds the next
            // button. Half a second of frames after each lets the change take effect.
            foreach (var button in new[] { "Next Button", "Characters Home Button", "Store Button", "Store Close Button", "Daily Challenge Button" })
            {
                host.Press(button);
                host.StepSeconds(0.5f);
            }
            host.Key(KeyCode.Escape);
            Input.SetPointer(true, new System.Numerics.Vector2(10, 10));
            host.Step();
        }
    }

    // ================= finding the fields =================

    static List<FieldInfo> ClassWideFields()
    {
        var list = new List<FieldInfo>();
        foreach (var asm in Assemblies)
            foreach (var t in asm.GetTypes())
            {
                // The compiler's own classes cache lambdas and method groups: the same delegate every time.
                if (CompilerMade(t) || t.ContainsGenericParameters) continue;
                // Fields are listed under the class that declares them, which is the one that must
                // register the reset. Constants are literals with no storage to put back.
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsLiteral) list.Add(f);
            }
        return list;
    }

    /// <summary>
    /// Declaring classes are walked too, so a type nested in such a class also counts. Only types
    /// are judged: the backing field of an auto-property in an ordinary class stays in the list, as
    /// the exemption for All shows.
    /// </summary>
    static bool CompilerMade(Type t)
    {
        for (var x = t; x != null; x = x.DeclaringType)
            if (x.IsDefined(typeof(CompilerGeneratedAttribute), false) || x.Name.StartsWith('<')) return true;
        return false;
    }

    /// <summary>
    /// For example RushLanes.Engine.Transform.clock, the form the keys of Exempt take.
    /// </summary>
    static string Name(FieldInfo f) => f.DeclaringType!.FullName + "." + f.Name;

    /// <summary>A read-only field of a type whose value cannot change (numbers, texts, immutable records, templates).</summary>
    static bool Unchangeable(FieldInfo f) => f.IsInitOnly && Immutable(f.FieldType, new HashSet<Type>());

    /// <summary>
    /// Goes by the declared type and recurses through its fields; seen holds the types already
    /// entered.
    /// </summary>
    static bool Immutable(Type t, HashSet<Type> seen)
    {
        // A delegate counts because adding a handler makes a new one, so a read-only field keeps
        // the one it has.
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(object) || typeof(Delegate).IsAssignableFrom(t)) return true;
        // A template is a name and a builder; Prefab resets the prototypes it caches.
        if (t == typeof(Prefab)) return true;
        // The collection cannot change but its elements might, so an immutable array of int arrays
        // is refused.
        if (t.Namespace == "System.Collections.Immutable") return t.GetGenericArguments().All(a => Immutable(a, seen));
        // Array elements can be written through a read-only field, and a type open to subclasses
        // may hold a mutable one. A read-only int array therefore needs a reset or an exemption.
        if (t.IsArray || t.IsInterface || t.IsAbstract || (!t.IsValueType && !t.IsSealed)) return false;
        // A type met again has been judged or is being judged further up. Answering true ends the
        // recursion for types that refer to themselves and leaves the verdict to their other
        // fields.
        if (!seen.Add(t)) return true;
        // A class must have read-only fields. A struct need not, as its value lies inside the
        // read-only field that holds it.
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if ((!t.IsValueType && !f.IsInitOnly) || !Immutable(f.FieldType, seen)) return false;
        return true;
    }

    // ================= printing a value =================

    static string Print(FieldInfo f) => Print(f.GetValue(null), 3);

    /// <summary>
    /// Different texts mean different states, but equal texts do not prove equality, as collections
    /// show only their size. The depth limits how many levels of objects are opened, which also
    /// ends cycles.
    /// </summary>
    static string Print(object? v, int depth)
    {
        if (v == null) return "null";
        var t = v.GetType();
        if (t.IsPrimitive || t.IsEnum || v is string || v is decimal) return Convert.ToString(v, CultureInfo.InvariantCulture)!;
        // A handler left attached raises the count, so a leaked subscription shows.
        if (v is Delegate d) return "delegate x" + d.GetInvocationList().Length;
        if (v is Array a)
        {
            int set = 0;
            // Elements are compared with their type's default: an int array of 0, 5, 0 prints as
            // "Int32[] of 3, 1 set".
            var empty = t.GetElementType()!.IsValueType ? Activator.CreateInstance(t.GetElementType()!) : null;
            foreach (var e in a) if (!Equals(e, empty)) set++;
            return t.Name + " of " + a.Length + ", " + set + " set";
        }
        if (v is IEnumerable && t.GetProperty("Count")?.GetValue(v) is int count) return t.Name + " of " + count;
        // Class objects from other assemblies print as a bare type name, while structs are opened
        // wherever they come from. Starting at depth 3, three levels of objects are opened and the
        // fourth is only named.
        if (depth == 0 || (!t.IsValueType && !Assemblies.Contains(t.Assembly))) return t.Name;
        var sb = new StringBuilder(t.Name).Append('{');
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            sb.Append(f.Name).Append('=').Append(Print(f.GetValue(v), depth - 1)).Append(' ');
        return sb.Append('}').ToString();
    }
}
