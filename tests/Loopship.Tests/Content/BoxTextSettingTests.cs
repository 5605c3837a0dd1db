using Loopship.Core;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;
using Loopship.TextGen;

namespace Loopship.Tests.Content;

/// <summary>
/// The Japanese and Chinese texts of the screens that lay a text into a box of their own (the notebook's profile:
/// its notes, the talent text and the home; the role reports' dialogs; the result line), as their boxes lay them out
/// with the longest names the texts can hold: no break inside a phrase, no name parted, no closing mark opening a
/// line, no last line of one or two letters. Each fault is listed with the text's row and its lines.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class BoxTextSettingTests
{
    private static readonly string Root = CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory);

    /// <summary>The lines of <paramref name="text"/> as a box of <paramref name="length"/> characters a line lays it out.</summary>
    internal static List<string> LaidOut(string text, int length, int lang)
    {
        var area = new TextArea { maxLength = length, maxLine = 99 };
        area.SetText(text, true, false);
        return [.. area.strList];
    }

    /// <summary>Every text of the boxes in the running language: where it is shown, its box's characters a line, the text.</summary>
    internal static IEnumerable<(string Place, int Length, string Text)> Texts(ResourceManager rm, int lang)
    {
        for (int id = 0; id < Data.Chara.Length; id++)
        {
            var c = Data.Chara[id];
            string who = $"person {id} ({c.name})";
            if (c.d_tokki is { } notes)
                for (int k = 0; k < notes.Count; k++) yield return ($"{who} note {k}", 22, notes[k]);
            if (c.t_temp is { } talents)
                for (int k = 0; k < talents.Count; k++) yield return ($"{who} talent {k}", 22, talents[k]);
            if (!string.IsNullOrEmpty(c.d_place)) yield return ($"{who} home", DataJoinScreen.HomeLength, c.d_place);
        }
        // The loop's result: the explanations (28 characters) and the result line (its own breaker, 15).
        for (int row = 0; row <= 31; row++)
            yield return ($"result Entity_ScreenText 23:{row}", 28, rm.GetScreenText(23, row));
        // The loop set-up's words, and the gallery's titles (a line of 15 characters).
        for (int row = 0; row <= 5; row++)
            yield return ($"set-up Entity_ScreenText 18:{row}", 30, rm.GetScreenText(18, row));
        for (int k = 0; k < (rm.m_config?.m_eventData.Count ?? 0); k++)
            yield return ($"gallery title Entity_OthersText 0:{k}", 15, rm.GetOthersText(0, k));
        // The role reports, with the longest names and lists of them the reports can hold.
        var longest = Data.Chara.Skip(1).Select(c => c.name ?? "").OrderByDescending(n => n.Length).Take(3).ToList();
        int dialog = Loopship.Core.YesNoDialogScreen.CharsPerLine(lang);
        foreach (int count in new[] { 1, 2, 3 })
        {
            string names = YakuKekkaScreen.JoinNames(rm, longest.Take(count).ToList(), lang);
            foreach (bool bug in new[] { false, true })
                yield return ($"attack report, {count} names, bug {bug}", dialog, YakuKekkaScreen.AttackReport(rm, names, bug).Text);
            yield return ($"kelmir found, {count} names", dialog, YakuKekkaScreen.KelmirFound(rm, names).Text);
        }
        foreach (bool kelmir in new[] { false, true })
        {
            yield return ($"scan report, kelmir {kelmir}", dialog, YakuKekkaScreen.ScanReport(rm, longest[0], kelmir, lang).Text);
            yield return ($"sleeper report, kelmir {kelmir}", dialog, YakuKekkaScreen.SleeperReport(rm, longest[0], kelmir, lang).Text);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Every_box_text_breaks_between_phrases(int lang)
    {
        using var s = new GameSession(1, language: SeenLineTests.Device(lang));
        var rm = s.App.m_resourceManager!;
        var seg = PhraseSegmenter.For(Root, lang);
        var names = Data.Chara.Select(c => c.name ?? "").Where(n => n.Length > 0).ToList();
        var faults = new List<string>();
        int broken = 0, texts = 0;
        foreach (var (place, length, text) in Texts(rm, lang))
        {
            texts++;
            // A text's own line breaks part it into paragraphs, each laid out on its own.
            foreach (string paragraph in text.Split('\n'))
            {
                var lines = LaidOut(paragraph, length, lang);
                Assert.DoesNotContain(lines, l => l.Contains(PhraseLines.Mark));
                if (lines.Count < 2) continue;
                broken++;
                foreach (string f in SeenLines.Find(lines, names, lang, seg)) faults.Add($"{place}: {f}: {string.Join(" / ", lines)}");
            }
        }
        Assert.True(texts > 100, texts + " texts read");
        Assert.True(faults.Count == 0, $"{faults.Count} of {broken} wrapped texts:\n" + string.Join("\n", faults));
    }
}
