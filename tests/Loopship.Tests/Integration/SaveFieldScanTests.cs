using System.Reflection;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Tests.Fixtures;
using Xunit.Abstractions;

namespace Loopship.Tests.Integration;

/// <summary>
/// Every number of a saved game, and one entry of each list of numbers at the player's seat and another, set to the
/// ends of its range, one at a time, in a morning snapshot of a real loop:
/// the load either refuses the file as damaged or the game plays on from it to the loop's end without stalling.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SaveFieldScanTests(ITestOutputHelper output)
{
    private static readonly int[] Fifteen = { 0, 1, 1, 1, 2, 5, 1, 3, 1 };

    private const string Snapshot = "past/0204.data";

    private static IEnumerable<(string Field, ulong Value)> Cases()
    {
        foreach (var f in typeof(SaveDataManager.SaveDataFileImage).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!f.FieldType.IsPrimitive) continue;
            ulong max = f.FieldType == typeof(byte) ? byte.MaxValue
                : f.FieldType == typeof(ushort) ? ushort.MaxValue
                : f.FieldType == typeof(uint) ? uint.MaxValue
                : ulong.MaxValue;
            foreach (ulong v in new[] { 0UL, max })
            {
                // The loop count stops at its top, and the scripted player follows a loop by its number.
                if (f.Name == nameof(SaveDataManager.SaveDataFileImage.loop) && v == max) continue;
                yield return (f.Name, v);
            }
        }
        // one entry of each list of numbers (the player's seat and another), at the ends of its range
        foreach (var f in typeof(SaveDataManager.SaveDataFileImage).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var t = f.FieldType.GetElementType();
            if (!f.FieldType.IsArray || t == null || !t.IsPrimitive) continue;
            ulong max = t == typeof(byte) ? byte.MaxValue
                : t == typeof(ushort) ? ushort.MaxValue
                : t == typeof(uint) ? uint.MaxValue
                : t == typeof(int) ? int.MaxValue
                : ulong.MaxValue;
            foreach (int at in new[] { 0, 1 })
                foreach (ulong v in new[] { 0UL, max })
                    yield return ($"{f.Name}[{at}]", v);
        }
        // the states no save is made in, between the ones that are, and the first values past a field's set
        foreach (ulong v in new ulong[] { 1, 2, 8, 15, 16, 21, 35, 63 }) yield return ("state", v);
        yield return ("autoMode", 2);
        yield return ("day", 1);
        yield return ("totalNum", 1);
        yield return ("loop", 1);
        yield return ("phase", 1);
    }

    // Whether the file loads, by a bare manager: a refused one needs no game to play it.
    private static bool Loads(byte[] file)
    {
        var store = Data.gd;
        var rules = Loopship.Game.Rules.Ravud.mydata;
        using var dir = new Loopship.Tests.Save.TempDir();
        try
        {
            var m = Loopship.Tests.Save.SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
            Assert.True(m.CreateNewSlot(0));
            File.WriteAllBytes(dir.Full("save/slot0/" + Snapshot), file);
            if (m.LoadSlot(0, Snapshot)) return true;
            Assert.Equal(SaveLoadFailure.Damaged, m.lastLoadFailure);
            return false;
        }
        finally
        {
            Data.gd = store;
            Loopship.Game.Rules.Ravud.mydata = rules;
        }
    }

    // A field by its name, or one entry of a list as "name[index]"; false when it holds the value already.
    private static bool Set(SaveDataManager.SaveDataFileImage img, string field, ulong value)
    {
        int open = field.IndexOf('[');
        var f = typeof(SaveDataManager.SaveDataFileImage).GetField(open < 0 ? field : field[..open])!;
        if (open < 0)
        {
            object v = Convert.ChangeType(value, f.FieldType);
            f.SetValue(img, v);
            return true;
        }
        var list = (Array)f.GetValue(img)!;
        int at = int.Parse(field[(open + 1)..^1]);
        object e = Convert.ChangeType(value, f.FieldType.GetElementType()!);
        if (at >= list.Length || e.Equals(list.GetValue(at))) return false;
        list.SetValue(e, at);
        return true;
    }

    [Fact]
    public void Each_field_at_the_ends_of_its_range_is_refused_at_load_or_plays_on_to_the_loop_end()
    {
        byte[] sound;
        using (var s = new GameSession(15))
        {
            _ = new LoopRun(s, Fifteen, Loopship.Core.Setting.Yakuwari.y_Murabito);
            // up to the second morning's autosave, which is written whole once it is there
            var storage = s.Host.Platform.Storage;
            Assert.True(s.Play.RunUntil(() => storage.FileExists(s.SlotPath(0, Snapshot)), 120_000), s.Play.Watch.Dump());
            sound = storage.ReadAllBytes(s.SlotPath(0, Snapshot));
        }

        var faults = new List<string>();
        var refused = new List<string>();
        int played = 0;
        foreach (var (field, value) in Cases())
        {
            var img = SavePipeline.Decode<SaveDataManager.SaveDataFileImage>(sound);
            if (!Set(img, field, value)) continue;
            byte[] file = SavePipeline.Encode(img);
            if (!Loads(file))
            {
                refused.Add($"{field} = {value}");
                continue;
            }
            using var s = new GameSession(15);
            Assert.True(s.Sdm.CreateNewSlot(0));
            s.Host.Platform.Storage.WriteAllBytes(s.SlotPath(0, Snapshot), file);
            s.App.m_scriptParser!.RemoveAllScreen();
            Assert.True(s.Sdm.LoadSlot(0, Snapshot), s.Gd.lastLoadError);
            played++;
            s.Gd.loadFlg = true;
            ScenarioEngine.MyStart();
            var again = new LoopRun(s);
            try
            {
                if (!again.Play(60_000)) faults.Add($"{field} = {value}: the loop did not end (state {s.Gd.baseData.state})");
            }
            catch (Exception e)
            {
                faults.Add($"{field} = {value}: {e.GetType().Name} {e.Message[..Math.Min(e.Message.Length, 600)]}");
            }
            if (again.Faults.Count > 0) faults.Add($"{field} = {value}: {again.Faults[0]}");
        }
        output.WriteLine($"{played} played on; refused: {string.Join(", ", refused)}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // the values no save holds are among the refused ones (the rest were mended or are values the game writes)
        foreach (var never in new[] { "state = 1", "state = 15", "state = 16", "state = 0", "totalNum = 0", "loop = 0", "day = 0",
                     "s_id[1] = 0", "s_inside_yaku[0] = 255" })
            Assert.Contains(never, refused);
    }
}
