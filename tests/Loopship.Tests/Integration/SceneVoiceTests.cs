using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Characters;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Content;
using Loopship.Tests.Fixtures;
using Loopship.TextGen;

namespace Loopship.Tests.Integration;

/// <summary>
/// Every scene demo played as tools/demo/scene.input presses on through it: each row a scene queues as a line is
/// read in the voice of the person whose seat speaks it, as the loop has cast that seat (the seats a record binds,
/// <c>s.P</c> and <c>s.T</c>, included, which the scripts alone do not tell; where the script names the seat by its
/// person, that person), a name the scene fills in read as that person's, against the voice table
/// (<see cref="Voices"/>); the rows of the people's own character sheets the day's talk, the reports and the loop's end
/// speak are read so too, as their sheets hold them. A line of no seat is not read: the story's people who are not
/// aboard speak so too.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SceneVoiceTests
{
    private static readonly string Root = CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory);
    private static readonly Glossary Terms = Glossary.Read(Root);
    private static readonly CharaTextGenerator.Sheet[] Sheets = CharaTextGenerator.Build(Root);

    /// <summary>Every scene as the demo plays it (going on past each offer of commands), and the story's answers the
    /// player picks, each branch once: the player's own lines are spoken only in the answer picked.</summary>
    public static TheoryData<string, string> Scenes()
    {
        var data = new TheoryData<string, string>();
        foreach (string k in SceneStage.Known.Order(StringComparer.Ordinal)) data.Add(k, "");
        foreach (var (scene, picks) in Branches) data.Add(scene, picks);
        return data;
    }

    /// <summary>Scenes whose answers each speak lines of their own, with the picks (the actions' places in the
    /// scenario's list) that walk each: Miro's questions after the first loop without a Kelmir, answers A, B and C.</summary>
    private static readonly (string Scene, string Picks)[] Branches =
    [
        ("MainWithoutKafterScenario", "4,9,12,15"),
        ("MainWithoutKafterScenario", "5,10,13,15"),
        ("MainWithoutKafterScenario", "6,10,13,15"),
    ];

    /// <summary>Walks whose scene comes by a draw of the day's own play (a request in the discussion, a talk, a vote),
    /// with a seed at which the draw brings it; every other walk is played at seed 1.</summary>
    private static readonly Dictionary<string, int> Seeds = new(StringComparer.Ordinal)
    {
        ["Quorl1Scenario:discussion"] = 2,          // Iko asks Quorl to cooperate in the discussion
        ["Quorl1Scenario:discussion-later"] = 2,
        ["Wylo3Scenario"] = 12,                     // Wylo asks the player to cooperate in the discussion
        ["Miro2Scenario:whole"] = 3,                // the votes put Iko to sleep and the crew wins
        ["Miro10Scenario:discussion"] = 5,          // Iko asks the player to cooperate in the discussion
        ["Quorl2Scenario"] = 3,                     // the night's draw gives the dining room to Quorl, Fenna and Pyrel
    };

    /// <summary>Walks whose scene speaks no row of a person, each with the reason; the walk holds them to it (it hears
    /// none of its scene), and reads every row the loop's own play speaks around it as every walk does.</summary>
    private static readonly Dictionary<string, string> Unspoken = new(StringComparer.Ordinal)
    {
        ["Iko4Scenario:loop24"] = "the event never opens before loop 25: the walk plays the loop's own day",
        ["Telv3Scenario"] = "the loop start the event casts is silent; the pair's lines of day 1 are Telv3Scenario:day1's walk",
        ["Telv3Scenario:forced"] = "the loop start the event casts is silent; the pair's lines of day 1 are Telv3Scenario:day1's walk",
        ["Telv4Scenario"] = "the event opens on the morning without a line; its lines at the vote are Telv4Scenario:vote's walk",
        ["TutorialLoop3Scenario:night1"] = "the move map's lesson is the ship's guide's alone",
        ["TutorialLoop3Scenario:night1-two"] = "the move map's lesson is the ship's guide's alone",
    };

    /// <summary>The rows queued, each with the person who speaks it (English name, or narration).</summary>
    internal sealed class Heard(string scenario) : SceneKit.ILineWatcher, ScenarioEngineObj.IActionWatcher
    {
        public readonly List<(string Table, int Sheet, int Row, string Speaker, string Fill)> Lines = [];

        /// <summary>The scenes' rows with the person each is said to (the player, or null where the line's target is
        /// no one).</summary>
        public readonly List<(string Table, int Sheet, int Row, string Speaker, string? To)> Addressed = [];

        /// <summary>The rows of a person queued while an action of the walk's own scenario ran: the scene's own.</summary>
        public int Own;

        // The scenario class of the action running, null between actions.
        private string? _running;

        public void Running(GameData gd, in GameData.actionData action)
            => _running = (uint)action.scenarioNum < (uint)gd.sceOn.Count && gd.sceOn[action.scenarioNum].id is var id
                          && (uint)id < (uint)Data.Scenario.Length ? Data.Scenario[id]?.GetType().Name : null;

        public void Ran(GameData gd, in GameData.actionData action) => _running = null;

        /// <summary>The rows queued from a seat the record binds (s.P, s.T) while the action had picked people of its
        /// own none of whom sits there: who spoke, and the action's people.</summary>
        public readonly List<(string Table, int Sheet, int Row, string Speaker, string Action)> Stray = [];

        // A seat's person; a seat of no one (someone not aboard speaks unnamed as well as the narration), the ship's
        // guide and the unnamed voices are no one known.
        private static string? Person(int seat) =>
            seat >= 0 && Data.gd?.chara is { } chara && seat < chara.Count && chara[seat].id < CharaTables.ById.Count
                ? CharaTables.ById[chara[seat].id].Person : null;

        // A sheet's row is read as its speaker says it, whoever it is said to.
        public void SaidOfSheet(SceneKit kit, int row, int from) => Said(kit, row, from, SceneKit.Nobody, []);

        public void Said(SceneKit kit, int row, int from, int to, int[] fill)
        {
            var table = kit.Table(Data.sp?.m_rs);
            if (table is null || Person(from) is not { } speaker) return;
            Lines.Add((table.GetType().Name, kit.Sheet, row, speaker, string.Join(" ", fill.Select(f => Person(f) ?? "-"))));
            Addressed.Add((table.GetType().Name, kit.Sheet, row, speaker, to == SceneKit.Me ? "Pell" : Person(to)));
            if (_running == scenario) Own++;
            // The action's people: those its SelectUser picked, the record's where it picked none.
            if (from == SceneKit.Me || (from != kit.P && from != kit.T) || (kit.ActionMain < 0 && kit.ActionTarget < 0)) return;
            int main = kit.ActionMain >= 0 ? kit.ActionMain : kit.P, target = kit.ActionTarget >= 0 ? kit.ActionTarget : kit.T;
            if (from != main && from != target && from != kit.Counter)
                Stray.Add((table.GetType().Name, kit.Sheet, row, speaker,
                    string.Join(" and ", new[] { main, target }.Where(p => p >= 0).Select(p => p == SceneKit.Me ? "the player" : Person(p) ?? "-"))));
        }
    }

    /// <summary>The frames a scene may say nothing new before it is taken to be over, and the most a walk plays.</summary>
    private const int QuietFrames = 9000, MaxFrames = 32000;

    /// <summary>The demo's presses (tools/demo/scene.input), and after its last one an Enter every 30 frames on to
    /// the end of the walk.</summary>
    private static string PressOn()
    {
        string text = File.ReadAllText(Path.Combine(AssetPaths.FindAssetsDirectory()!, "..", "tools", "demo", "scene.input"));
        var last = text.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0 && char.IsAsciiDigit(l[0]))
            .Select(l => int.Parse(l.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture)).DefaultIfEmpty(0).Max();
        var more = new System.Text.StringBuilder(text.TrimEnd()).Append('\n');
        for (int f = last + 30; f < MaxFrames; f += 30) more.Append(f).Append(" tap Enter\n");
        return more.ToString();
    }

    /// <summary>A scene played as the demo plays it, with the picks given, to its end: the rows it queued.</summary>
    internal static Heard Play(string scene, string picks)
    {
        var demo = SceneDemo.Create(scene, null,
            picks.Length > 0 ? picks.Split(',').Select(p => int.Parse(p, System.Globalization.CultureInfo.InvariantCulture)) : null, out var error);
        Assert.True(demo is not null, error);
        var script = InputScript.Parse(PressOn());
        var heard = new Heard(scene.Split(':')[0]);
        using (var s = new GameSession(Seeds.GetValueOrDefault(scene, 1), language: DeviceLanguage.Japanese, script: script))
        {
            s.Play.AutoForward = false;
            s.Play.Player = _ => demo.Frame(s.App);
            SceneKit.Watcher = heard;
            ScenarioEngineObj.Watcher = heard;
            // Played to its end: until no row it has not queued before comes for a long while (a scene that offers
            // the same choice again and again, or has handed over to the loop's own play, says nothing new).
            int known = 0;
            long lastNew = 0;
            try
            {
                s.Play.RunUntil(() =>
                {
                    int now = heard.Lines.Distinct().Count();
                    if (now != known) { known = now; lastNew = s.Play.Frames; }
                    return s.Play.Frames - lastNew > QuietFrames;
                }, MaxFrames);
            }
            catch (StallException) { }
            finally { SceneKit.Watcher = null; ScenarioEngineObj.Watcher = null; }
        }
        return heard;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scenes_lines_keep_each_speakers_voice(string scene, string picks)
    {
        var voices = Voices.ReadVoices();
        var rows = SameSenseTests.Rows().ToDictionary(r => r.Where, r => r.Cells);
        var heard = Play(scene, picks);
        // Where the script names the seat by its person (int fenna = s.T), that person speaks the row, whatever the
        // stage's record binds to the seat.
        var named = Voices.SceneLines().GroupBy(l => l.Where).ToDictionary(g => g.Key, g => g.Select(l => l.Speaker).ToHashSet());
        var faults = new List<string>();
        foreach (var (table, sheet, row, speaker, fill) in heard.Lines.Distinct())
        {
            // A row of a person's character sheet (the discussion's, the reports', the loop end's and the talks' lines
            // of the person's own lists) is that person's: read as the sheet holds it.
            if (table == nameof(Entity_CharaText))
            {
                if ((uint)sheet >= (uint)Sheets.Length || Sheets[sheet] is not { } person || (uint)row >= (uint)person.Rows.Length)
                {
                    faults.Add($"character sheet {sheet} row {row}: no such row of the sources");
                    continue;
                }
                var r = person.Rows[row];
                string at = (r.Key.StartsWith(person.Name + ".", StringComparison.Ordinal) ? "people.txt:" : "lines.txt:") + r.Key;
                foreach (var (what, how) in Voices.Faults(voices[speaker], Voices.Filled(r.Text[0], fill.Split(' ')), r.Text[2])
                             .Concat(Endings.Faults(speaker, r.Text[0])))
                    if (!Terms.Excepted(at, what))
                        faults.Add($"{at} ({speaker}): {what}: {how}\n    {r.Text[0]}\n    {r.Text[2]}");
                continue;
            }
            string? where = Voices.Where(table, sheet, row, rows);
            if (where is null || rows[where] is not { } cells || cells[0] is null)
            {
                faults.Add($"{table} sheet {sheet} row {row}: no such row of the sources");
                continue;
            }
            // A row the script gives a named person is queued from that person's seat: a seat bound for someone
            // else (the record's target where the action picked its own) shows another's portrait and name plate.
            if (named.TryGetValue(where, out var byScript) && !byScript.Contains(speaker))
            {
                faults.Add($"{where}: the script gives it to {string.Join(" or ", byScript.Order(StringComparer.Ordinal))}, "
                    + $"but it is queued from {speaker}'s seat\n    {cells[0]}");
                continue;
            }
            foreach (var (what, how) in Voices.Faults(voices[speaker], Voices.Filled(cells[1]!, fill.Split(' ')), cells[2]!)
                         .Concat(Endings.Faults(speaker, cells[1]!)))
                if (!Terms.Excepted(where, what))
                    faults.Add($"{where}: {what}: {how}\n    {cells[1]}\n    {cells[2]}");
        }
        // An event's scene speaks for the people its action picked; a tutorial's or the story's record holds its host,
        // who speaks beside whoever the action picked, so only the events are held to the action's people.
        bool eventScene = typeof(SceneKit).Assembly.GetTypes().Any(t => t.Name == scene.Split(':')[0]
            && t.Namespace?.StartsWith("Loopship.Content.Events", StringComparison.Ordinal) == true);
        // Only the scene's own rows (its table, the first a walk hears) are held so: after its end the walk plays on
        // into the loop's own play, where the record's seats are no longer the scene's.
        // (the character sheets' rows, which every scene's people speak in the loop's own play, are no scene's table)
        string? own = heard.Lines.Select(l => l.Table).FirstOrDefault(t => t != nameof(Entity_CharaText));
        foreach (var (table, sheet, row, speaker, action) in eventScene ? heard.Stray.Distinct().Where(l => l.Table == own) : [])
        {
            string? where = Voices.Where(table, sheet, row, rows);
            if (where is not null && named.ContainsKey(where)) continue;   // held to the person the script names above
            faults.Add($"{where ?? table + " sheet " + sheet + " row " + row}: queued from {speaker}'s seat, the record's, "
                + $"in an action whose own people are {action}");
        }
        Assert.True(faults.Count == 0, $"{scene}:\n" + string.Join("\n", faults));
        // A walk that hears no row has read no voice: its scene was never played (a stage that does not reach it, or
        // lines queued past the watcher). The people's own sheet rows the loop's play speaks around every scene (the
        // day's talk, the reports) are no sign of it: a walk hears a row of a scene's table, or sheet rows its own
        // scenario spoke (the discussion's and the loop end's scenarios speak no other).
        Assert.True(heard.Lines.Count > 0, $"{scene}: the walk heard no row of a person");
        bool ownHeard = heard.Own > 0 || heard.Lines.Any(l => l.Table != nameof(Entity_CharaText));
        if (Unspoken.TryGetValue(scene, out var why))
            Assert.False(ownHeard, $"{scene} is said to speak no row of a person ({why}), but the walk heard its rows");
        else
            Assert.True(ownHeard, $"{scene}: the walk heard {heard.Lines.Count} rows of the people's own sheets in the loop's play, none of its scene");
    }
}
