using System.Text.Json;
using Loopship.Core;
using Loopship.Screens.Menu;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;
using Loopship.TextGen;

namespace Loopship.Tests.Content;

/// <summary>
/// The skill descriptions of the game menu's skills and of the room's skill preview, as their box lays them out in
/// Japanese and Chinese (its characters a line, its fourteen lines, set at the marks between their phrases): no break
/// inside a phrase, no closing mark opening a line, no last line of one or two letters.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SkillDescriptionSettingTests
{
    private static readonly string Root = CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory);

    /// <summary>The sheets of the descriptions (the menu's, the preview's) and their rows.</summary>
    private static readonly int[] Sheets = [14, 22];
    private const int FirstRow = 14, LastRow = 44;

    internal static IEnumerable<(string Place, string Text)> Descriptions(int lang)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "assets", "text", "Entity_ScreenText.json")));
        var sheets = doc.RootElement.GetProperty("sheets");
        foreach (int sheet in Sheets)
        {
            var list = sheets[sheet].GetProperty("list");
            for (int row = FirstRow; row <= LastRow && row < list.GetArrayLength(); row++)
                yield return ($"Entity_ScreenText {sheet}:{row}", ResourceManager.RemoveMetaString(list[row].GetProperty("text")[lang].GetString() ?? ""));
        }
    }

    /// <summary>The lines of a description as its box lays it out.</summary>
    internal static List<string> LaidOut(string text, int lang)
    {
        int before = Setting.language;
        Setting.language = lang;
        try
        {
            var area = new TextArea { maxLength = GameMenuSkillScreen.DescLength(lang), maxLine = 14 };
            area.SetText(text, true, false);
            return [.. area.strList];
        }
        finally { Setting.language = before; }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Every_skill_description_breaks_between_phrases(int lang)
    {
        var seg = PhraseSegmenter.For(Root, lang);
        var faults = new List<string>();
        int broken = 0;
        foreach (var (place, text) in Descriptions(lang))
        {
            // A description's own empty lines part it into paragraphs, each laid out on its own.
            var lines = LaidOut(text, lang);
            Assert.DoesNotContain(lines, l => l.Contains(PhraseLines.Mark));
            var paragraph = new List<string>();
            foreach (string line in lines.Append(""))
            {
                if (line.Length > 0) { paragraph.Add(line); continue; }
                if (paragraph.Count > 1)
                {
                    broken++;
                    foreach (string f in SeenLines.Find(paragraph, [], lang, seg)) faults.Add($"{place}: {f}: {string.Join(" / ", paragraph)}");
                }
                paragraph.Clear();
            }
        }
        Assert.True(broken > 0, "no description wraps");
        Assert.True(faults.Count == 0, $"{faults.Count} of {broken} wrapped descriptions:\n" + string.Join("\n", faults));
    }
}
