using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Screens.Menu;
using Loopship.Tests.Content.Tutorials;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.InGame;
using Loopship.Screens.LoopRoom;
using Loopship.Tests.Screens.LoopRoom;
using Loopship.Tests.Screens.Menu;

namespace Loopship.Tests.Integration;

/// <summary>
/// Every label a list can show lies inside the part of its row that takes a click: the command list (every command a
/// scene, a tutorial, an event or the discussion offers, a name it holds filled in at its longest), the target lists
/// (every person of the ship in each column, every role) and the skill list (every entry, in each column it can
/// stand in). Each list is drawn by its real screen on the headless host; from the drawn row the label's left edge and
/// its size are read, each label is measured there with the pack's fonts, and the scene's own hit test is asked what
/// a click on its first and on its last letter lands on: the row's hit area, or the label fails.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ListLabelReachTests : IDisposable
{
    private static readonly ITextMeasurer Measurer = Loopship.Config.FontFileMeasurer.Load()
        ?? throw new InvalidOperationException("the pack's font files are missing");

    private readonly int _language = Setting.language;

    public void Dispose()
    {
        Setting.language = _language;
        Setting.ResetLanguageData();
    }

    /// <summary>A drawn row of a list: its label's draw command and the node a click on the row must land on.</summary>
    private sealed record Row(string What, DrawCommand Drawn, SceneNode Hit);

    /// <summary>The row's hit area on the frame.</summary>
    private static RectF Bounds(SceneNode n)
    {
        var m = Matrix3x2.CreateTranslation(-n.Pivot * n.Size) * n.WorldMatrix;
        var a = Vector2.Transform(Vector2.Zero, m);
        var b = Vector2.Transform(n.Size, m);
        return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    private static bool Drawn(DrawList list, SceneNode node, out DrawCommand drawn)
    {
        foreach (ref readonly var c in list.Commands)
            if (ReferenceEquals(c.Node, node) && c.Kind == DrawKind.Text && c.Color.A > 0.5f && !c.ShownText.IsWhiteSpace())
            {
                drawn = c;
                return true;
            }
        drawn = default;
        return false;
    }

    /// <summary>The drawn row of a text area's line whose hit area is the line's child named <paramref name="hitName"/>.</summary>
    private static Row RowOf(string what, DrawList list, TextArea area, int line, string hitName)
    {
        var node = area.textSpriteList[line];
        var hit = node.Children.FirstOrDefault(n => n.Name == hitName)
            ?? throw new Xunit.Sdk.XunitException($"{what}: line {line} has no hit area {hitName}");
        if (!Drawn(list, node, out var drawn)) throw new Xunit.Sdk.XunitException($"{what}: line {line} is not drawn");
        return new Row(what, drawn, hit);
    }

    /// <summary>
    /// Where <paramref name="label"/>, drawn in <paramref name="row"/> as the row draws its own, puts its first and its
    /// last letter, and what a click there lands on: null when both land on the row's hit area, else the fault.
    /// </summary>
    private static string? Reach(Scene scene, Row row, string where, string label)
    {
        var c = row.Drawn;
        string shown = label.TrimEnd();
        float width = Measurer.MeasureWidth(shown, c.FontSize);
        float lead = Measurer.MeasureWidth(shown.AsSpan(0, shown.Length - shown.TrimStart().Length), c.FontSize);
        float left = TextLayout.LineLeft(in c, width) + lead, right = TextLayout.LineLeft(in c, width) + width;
        float y = TextLayout.FirstGlyphTop(Measurer, in c) + c.FontSize * 0.5f;
        foreach (float x in new[] { left + 0.5f, right - 0.5f })
        {
            var hit = scene.HitTest(new Vector2(x, y));
            if (!ReferenceEquals(hit, row.Hit))
            {
                var box = Bounds(row.Hit);
                return $"{where}: \"{label}\" in {row.What} runs from x {left:0} to {right:0} ({width:0} wide); the row takes clicks "
                       + $"from {box.X:0} to {box.Right:0}, a click at {x:0} lands on {hit?.Name ?? "nothing"}";
            }
        }
        return null;
    }

    // ---- the discussion's lists ----

    private const int Submit = 0, Back = 1, Speak = 3, Down = 8;

    /// <summary>The command list's rows as they are drawn, with the store's commands in them.</summary>
    private static List<Row> CommandRows(DiscussionWindow d)
    {
        d.Press(Speak);
        Assert.Equal(InterfaceScreen.CommandList, d.W.select);
        var area = d.W.m_textAreaMap["command"];
        var rows = new List<Row>();
        for (int line = 0; line < CommandPick.Count(d.Store.Gd); line++)
            rows.Add(RowOf($"row {line} of the command list", d.H.LastFrame, area, line, "commandCollision" + line));
        return rows;
    }

    /// <summary>The target list's rows, opened from the store's command of a person (kind 1) over the seats on
    /// <paramref name="seats"/> (one column under eight people, two from eight on), handed to <paramref name="look"/>
    /// while the list is open.</summary>
    private static void TargetRows(DiscussionWindow d, ushort seats, Action<List<Row>> look)
    {
        d.Store.Gd.peopleFlg[1] = seats;
        // The people's names as the list writes them (the rows measured are those drawn).
        var names = Data.Chara.Select(c => c.name).ToArray();
        foreach (var seat in d.Store.Gd.chara) Data.Chara[seat.id].name = "name " + seat.id;
        d.Press(Speak);
        d.Press(Down); // the command of a person
        d.Press(Submit);
        d.Settle();
        Assert.Equal(InterfaceScreen.TargetList, d.W.select);
        var rows = new List<Row>();
        foreach (var name in new[] { "tgt_s", "tgt_ll", "tgt_lr" })
        {
            var area = d.W.m_textAreaMap[name];
            for (int line = 0; line < area.textSpriteList.Count; line++)
                if (area.textSpriteList[line].Children.Any(n => n.Name == name + "_Collision" + line) && Drawn(d.H.LastFrame, area.textSpriteList[line], out _))
                    rows.Add(RowOf($"row {line} of the target list's {name}", d.H.LastFrame, area, line, name + "_Collision" + line));
        }
        look(rows);
        d.Press(Back);
        d.Settle();
        d.Press(Back);
        d.Settle();
        for (int i = 0; i < names.Length; i++) Data.Chara[i].name = names[i];
    }

    /// <summary>
    /// The labels the command list can show: the name of every action of every scenario that offers it to the player
    /// (the scenes', the tutorials', the events' and the discussion's own commands), as the list writes it: whole, with
    /// no name filled in (a label that held a name's slot would show the slot).
    /// </summary>
    private static IEnumerable<BoxFitTests.Shown> OfferedLabels(int lang)
    {
        foreach (var (where, name, _, listed) in CommandNameTests.ActionNames(lang))
            if (listed) yield return new BoxFitTests.Shown(where, name, 1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_command_and_target_a_list_offers_lies_inside_the_part_of_its_row_a_click_takes(int lang)
    {
        var labels = OfferedLabels(lang).ToList();
        var people = BoxFitTests.PeoplesNames(lang).ToList();
        var roles = BoxFitTests.RoleNames(lang).ToList();
        Assert.True(labels.Count > 200, $"{labels.Count} command labels read");
        Setting.language = lang;
        using var d = new DiscussionWindow(lang, Measurer);
        d.H.Frame();
        var faults = new List<string>();
        // Every label drawn in the list itself, a list of the store's commands at a time: each at its own row.
        var actions = Data.Scenario[CommandStore.Slot].actions;
        int perList = actions.Count, read = 0;
        for (int first = 0; first < labels.Count; first += perList)
        {
            for (int k = 0; k < perList; k++) actions[k].name = labels[Math.Min(first + k, labels.Count - 1)].Text;
            var rows = CommandRows(d);
            Assert.Equal(perList, rows.Count);
            for (int k = 0; k < perList && first + k < labels.Count; k++)
            {
                var label = labels[first + k];
                Assert.Equal(label.Text.Trim(), rows[k].Drawn.ShownText.ToString().Trim());
                read++;
                if (label.Text.Contains('{', StringComparison.Ordinal)) faults.Add($"{label.Where}: \"{label.Text}\" in the command list shows a name's slot");
                if (Reach(d.H.Scene, rows[k], label.Where, label.Text) is { } fault) faults.Add(fault);

            }
            d.Press(Back);
        }
        Assert.Equal(labels.Count, read);
        foreach (var a in actions) a.name = "command";
        // The targets: every person in every column (any of them may sit at any seat), the roles in their one column.
        var columns = new HashSet<string>(StringComparer.Ordinal);
        foreach (ushort seats in new ushort[] { 0b0000_0000_0011_1110, 0b0000_1111_1111_1110 })
            TargetRows(d, seats, rows =>
            {
                foreach (var column in rows.GroupBy(r => r.What[(r.What.LastIndexOf(' ') + 1)..]))
                {
                    columns.Add(column.Key);
                    var row = column.First();
                    foreach (var person in people)
                        if (Reach(d.H.Scene, row, person.Where, person.Text) is { } fault) faults.Add(fault);
                    if (column.Key == "tgt_s")
                        foreach (var role in roles)
                            if (Reach(d.H.Scene, row, role.Where, role.Text) is { } fault) faults.Add(fault);
                }
            });
        Assert.Equal(["tgt_ll", "tgt_lr", "tgt_s"], columns.Order(StringComparer.Ordinal));
        // A label that several scenes offer is named once, at the first place that offers it.
        var distinct = faults.GroupBy(f => f[(f.IndexOf(": \"", StringComparison.Ordinal) + 2)..f.IndexOf("\" in ", StringComparison.Ordinal)])
            .Select(g => g.Count() == 1 ? g.First() : $"{g.First()} (and {g.Count() - 1} more places)").ToList();
        Assert.True(faults.Count == 0, $"{distinct.Count} labels ({faults.Count} places) of {labels.Select(l => l.Text).Distinct().Count()} commands, "
                                       + $"{people.Count} people and {roles.Count} roles reach past the part of their row a click takes:\n"
                                       + string.Join("\n", distinct));
    }

    // ---- the skill list ----

    /// <summary>For each entry of the skill list, the columns it can stand in (0 left, 1 right) over every set of
    /// learned skills: the basic entries keep their places, the learned ones follow one another.</summary>
    private static Dictionary<int, HashSet<int>> SkillColumns()
    {
        var gates = GameMenuSkillScreen.Gates.Distinct().ToArray();
        var columns = new Dictionary<int, HashSet<int>>();
        for (int set = 0; set < 1 << gates.Length; set++)
        {
            ulong learned = 0;
            for (int g = 0; g < gates.Length; g++)
                if ((set & (1 << g)) != 0) learned |= 1UL << gates[g];
            var listed = GameMenuSkillScreen.Listed(learned);
            for (int p = 0; p < listed.Count; p++)
            {
                if (!columns.TryGetValue(listed[p], out var c)) columns[listed[p]] = c = new HashSet<int>();
                c.Add(p % 2);
            }
        }
        return columns;
    }

    /// <summary>Every entry of a skill list, as the screen names them, checked in each column it can stand in against the
    /// list's first row of that column.</summary>
    private static void SkillsReach(Scene scene, IReadOnlyList<string> names, Row[] rows, List<string> faults)
    {
        var columns = SkillColumns();
        Assert.Equal(GameMenuSkillScreen.CatalogueSize, names.Count);
        Assert.Equal(GameMenuSkillScreen.CatalogueSize, columns.Count);
        for (int e = 0; e < names.Count; e++)
            foreach (int column in columns[e].Order())
                if (Reach(scene, rows[column], $"skill entry {e}", names[e]) is { } fault) faults.Add(fault);
    }

    /// <summary>The game menu's skill list and the room's preview of it (the same entries, the room's own words for the
    /// basic actions), every skill learned.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_skill_lies_inside_the_part_of_its_row_a_click_takes_in_each_column_it_can_stand_in(int lang)
    {
        var faults = new List<string>();
        var rm = TutorialTextTests.Pack(lang);
        Setting.SetLanguageData(rm);
        var names = Enumerable.Range(0, GameMenuSkillScreen.CatalogueSize).Select(e => GameMenuSkillScreen.EntryName(rm, e)).ToList();
        var keep = Loopship.Game.Rules.Ravud.mydata;
        var (w, page) = SkillListTests.Open(ulong.MaxValue, 0.5f, language: lang, measurer: Measurer);
        using (w)
            try
            {
                w.H.Frame();
                SkillsReach(w.H.Scene, names,
                [
                    RowOf("the skill list's left column", w.H.LastFrame, page.m_textAreaMap["com_L"], 0, "btnSkillL0"),
                    RowOf("the skill list's right column", w.H.LastFrame, page.m_textAreaMap["com_R"], 0, "btnSkillR0"),
                ], faults);
            }
            finally { Loopship.Game.Rules.Ravud.SetData(keep); }

        using (var f = new RoomFixture(language: lang))
        {
            f.H.Scene.TextMeasurer = Measurer;
            Setting.SetLanguageData(f.H.Rs);
            var gd = f.Cast(9);
            gd.chara[0].allFlg = ulong.MaxValue;
            var room = f.Open<ParamChangeSkillScreen>(Setting.Screen.s_ParamChangeSkill, ParamChangeSkillScreen.Layer);
            f.Frame();
            // The room's row areas lie on the screen's canvas, not on the rows: a row's is the one under its label.
            var areas = Descendants(room.transform).Where(n => n.Name == "btnEvent" && n.Active).ToList();
            Row RoomRow(string what, string area)
            {
                var line = room.m_textAreaMap[area].textSpriteList[0];
                if (!Drawn(f.H.LastFrame, line, out var drawn)) throw new Xunit.Sdk.XunitException($"{what}: its first row is not drawn");
                float x = TextLayout.LineLeft(in drawn, 0f) + 1f, y = TextLayout.FirstGlyphTop(Measurer, in drawn) + drawn.FontSize * 0.5f;
                var hit = areas.FirstOrDefault(a => Bounds(a).Contains(x, y))
                    ?? throw new Xunit.Sdk.XunitException($"{what}: no row area under its first row's label at ({x:0}, {y:0}); the areas: "
                                                          + string.Join(", ", areas.Select(a => Bounds(a).ToString())));
                return new Row(what, drawn, hit);
            }
            Assert.Equal(Enumerable.Range(0, GameMenuSkillScreen.CatalogueSize), room.skillTgt);
            SkillsReach(f.H.Scene, room.skillName, [RoomRow("the room's skill list's left column", "com_L"), RoomRow("the room's skill list's right column", "com_R")],
                faults);
        }
        Assert.True(faults.Count == 0, $"{faults.Count} skills reach past the part of their row a click takes:\n" + string.Join("\n", faults));
    }

    // ---- the help ----

    /// <summary>The help's lists: every topic against the topic list's first row, every entry (the crew's and the roles'
    /// pages with the longest key named after them) against the first row of a topic's entries.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_help_topic_and_entry_lies_inside_the_part_of_its_row_a_click_takes(int lang)
    {
        var topics = BoxFitTests.HelpTopics(lang).ToList();
        var entries = BoxFitTests.HelpEntries(lang).ToList();
        using var w = new Loopship.Tests.Screens.Title.TitleWorld();
        Setting.language = lang;
        w.H.Scene.TextMeasurer = Measurer;
        w.H.Rs.LoadTextTablesFrom(AssetPaths.FindAssetsDirectory()!);
        Assert.True(w.Sdm.CreateNewSlot(0));
        foreach (var g in new[] { "help", "interface" }) w.H.Sp.LoadTexture(g);
        for (int i = 0; i < 120 && w.H.Sp.scriptQueue.Count > 0; i++) w.H.Frame();
        var help = w.Open<GameMenuHelpScreen>(Setting.Screen.s_GameMenuHelp, GameMenuScreen.PageLayer);
        w.H.Frames(60);
        var faults = new List<string>();
        var topic = RowOf("the help's topic list", w.H.LastFrame, help.m_textAreaMap["lvl1"], 0, "Lv1_Collision0");
        foreach (var t in topics)
            if (Reach(w.H.Scene, topic, t.Where, t.Text) is { } fault) faults.Add(fault);
        w.Press(Submit);
        for (int i = 0; i < 60 && (w.H.Sp.scriptQueue.Count > 0 || help.selectState != 1); i++) w.H.Frame();
        w.H.Frames(2);
        var entry = RowOf("the help's entry list", w.H.LastFrame, help.m_textAreaMap["lvl2"], 0, "Lv2_Collision0");
        foreach (var e in entries)
            if (Reach(w.H.Scene, entry, e.Where, e.Text) is { } fault) faults.Add(fault);
        Assert.True(faults.Count == 0, $"{faults.Count} of {topics.Count} topics and {entries.Count} entries reach past the part of their row a click takes:\n"
                                       + string.Join("\n", faults));
    }

    private static IEnumerable<SceneNode> Descendants(SceneNode node)
    {
        foreach (var c in node.Children)
        {
            yield return c;
            foreach (var d in Descendants(c)) yield return d;
        }
    }
}
