using System.Text.RegularExpressions;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.Menu;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.Title;

namespace Loopship.Tests.Screens.Menu;

/// <summary>
/// The help pages name the input the player uses: the bound keys at the keyboard, the pad's buttons in gamepad mode,
/// the touch screen's buttons and swipes in the touch edition. Every page is read as the screen lays it out, in every
/// language and mode: it names the inputs its words call for in the mode in use, names no input of another mode, and
/// says no verb twice ("Press Tap", "スワイプを押す", "按双指滑动"), and writes none of the words' break marks.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class HelpPageInputWordsTests
{
    public enum Inputs { Keys, Pad, Touch }

    private static readonly string[] Actions = HelpPageLayout.KeyActions;

    /// <summary>The keys the player has bound in these runs: none of them a word of the pages or a pad button.</summary>
    private static readonly Dictionary<string, string> BoundKeys = new()
    {
        ["Submit"] = "F2", ["Speak"] = "F3", ["Cancel"] = "F4", ["Data"] = "F5", ["StatusView"] = "F6",
        ["SettingView"] = "F7", ["BackLog"] = "F8", ["Menu"] = "Esc",
    };

    /// <summary>What a gamepad prints on the button of each action.</summary>
    private static readonly Dictionary<string, string> PadLetters = new()
    {
        ["Submit"] = "A", ["Speak"] = "Y", ["Cancel"] = "B", ["Data"] = "X", ["StatusView"] = "LB",
        ["SettingView"] = "RB", ["BackLog"] = "LT", ["Menu"] = "START",
    };

    private static string Row(ResourceManager rs, int row) => rs.GetScreenText(11, row);

    /// <summary>How a page's words name the input of an action in a mode and language.</summary>
    private static string Name(ResourceManager rs, Inputs mode, int lang, string action) => mode switch
    {
        Inputs.Keys => BoundKeys[action],
        Inputs.Pad => lang switch { 0 => PadLetters[action] + "ボタン", 2 => PadLetters[action] + "键", _ => "the " + PadLetters[action] + " button" },
        _ => Row(rs, HelpPageLayout.TouchRowFirst + Array.IndexOf(Actions, action)),
    };

    /// <summary>How the words tell the player to give that input.</summary>
    private static string Doing(ResourceManager rs, Inputs mode, int lang, string action)
    {
        if (mode == Inputs.Touch) return Row(rs, HelpPageLayout.TouchDoRowFirst + Array.IndexOf(Actions, action));
        string name = Name(rs, mode, lang, action);
        return lang switch { 0 => name + "を押す", 2 => "按" + name, _ => "press " + name };
    }

    /// <summary>Each page shown in one run through all of them, with the words laid on it (lines joined).</summary>
    private static List<(string Page, int Row, string Words, string[] Labels, string[] Lines, string[] All)> Walk(Inputs mode, int lang)
    {
        using var w = new TitleWorld(desktop: mode != Inputs.Touch);
        Assert.True(w.Sdm.CreateNewSlot(0));
        Setting.language = lang;                            // a new slot takes the device's language
        var gd = w.Sdm.m_gameData;
        for (int s = 0; s < KeyConfig.SlotCount; s++) gd.pf_keyConfigs[s] = BoundKeys[KeyConfig.SlotActions[s]];
        gd.pf_uiMode = mode == Inputs.Pad ? 1 : 0;
        w.H.Sp.SetColorScreen(0x00688260u, GameMenuScreen.VeilLayer);
        var help = w.Open<GameMenuHelpScreen>(Setting.Screen.s_GameMenuHelp, GameMenuScreen.PageLayer);
        w.H.Frame();
        if (mode == Inputs.Touch)
        {
            help.isOnPoint = true;                          // a tap on the first entry, which is chosen already
            help.EnterSelectLv2(0);
        }
        else
        {
            w.Press(0);                                     // the first topic, then its first page
            w.Press(0);
        }
        w.H.Frame();
        w.H.Frame();
        var pages = new List<(string, int, string, string[], string[], string[])>();
        var seen = new HashSet<string>();
        for (int n = 0; n < 80; n++)
        {
            for (int i = 0; i < 60 && (w.H.Sp.scriptQueue.Count > 0 || help.selectState != 0); i++) w.H.Frame();
            Assert.Equal(2, help.selectLvl);
            var page = help.m_spriteMap[3000].Node;
            if (!seen.Add(page.Name)) break;
            // A line goes on from the one before unless a heading, a new paragraph or a key's row lies between.
            var sb = new System.Text.StringBuilder();
            TextNode? before = null;
            foreach (var line in page.Children.OfType<TextNode>().Where(c => c.Name.StartsWith("helpWords", StringComparison.Ordinal)))
            {
                if (before is not null)
                    sb.Append(before.FontSize != line.FontSize || line.Position.Y - before.Position.Y > before.Size.Y * 1.2f ? "\n"
                        : lang == 1 ? " " : "");
                sb.Append(line.Text);
                before = line;
            }
            string words = sb.ToString();
            var texts = page.Children.OfType<TextNode>().ToList();
            pages.Add((page.Name, GameMenuHelpScreen.EntryRows[help.selectTgt[0]][help.selectTgt[1]], words,
                texts.Where(c => c.Name.StartsWith("buttonIcon_", StringComparison.Ordinal)).Select(c => c.Name["buttonIcon_".Length..]).Order(StringComparer.Ordinal).ToArray(),
                texts.Where(c => c.Name.StartsWith("helpWords", StringComparison.Ordinal)).Select(c => c.Text).ToArray(),
                texts.Select(c => c.Text).ToArray()));
            help.isHelpNext = true;                         // the next page, through every topic
            w.H.Frame();
        }
        return pages;
    }

    /// <summary>Where a phrase stands in the words, a Latin name not as part of a longer Latin word.</summary>
    private static bool Says(string words, string phrase, int lang)
    {
        if (phrase.Length == 0) return false;
        var cmp = lang == 1 ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        for (int at = words.IndexOf(phrase, cmp); at >= 0; at = words.IndexOf(phrase, at + 1, cmp))
        {
            int end = at + phrase.Length;
            bool left = !char.IsAsciiLetterOrDigit(phrase[0]) || at == 0 || !char.IsAsciiLetterOrDigit(words[at - 1]);
            bool right = !char.IsAsciiLetterOrDigit(phrase[^1]) || end == words.Length || !char.IsAsciiLetterOrDigit(words[end]);
            if (left && right) return true;
        }
        return false;
    }

    private static readonly HashSet<string> s_enVerbs = new(StringComparer.OrdinalIgnoreCase) { "press", "tap", "swipe", "click", "hold", "push", "touch" };
    private static readonly Regex s_jaVerbs = new("押|タップ|スワイプ|クリック");
    private static readonly Regex s_zhVerbs = new("点按|点击|滑动|按(?![钮照键])");
    private static readonly Regex s_doubled = new("(ボタン|キー|button|key|键|按钮)\\s*\\1", RegexOptions.IgnoreCase);

    /// <summary>A verb said twice over: two verbs of giving input in one short stretch, or a word of it repeated.</summary>
    private static string? Doubled(string words, int lang)
    {
        var twice = s_doubled.Match(words);
        if (twice.Success) return twice.Value;
        if (lang == 1)
        {
            foreach (var clause in Regex.Split(words, "[.,;:!?()\n]"))
            {
                var t = clause.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                for (int i = 0; i < t.Length; i++)
                {
                    if (i > 0 && string.Equals(t[i], t[i - 1], StringComparison.OrdinalIgnoreCase)) return t[i - 1] + " " + t[i];
                    if (!s_enVerbs.Contains(t[i])) continue;
                    for (int j = i + 1; j < t.Length && j <= i + 3; j++)
                        if (s_enVerbs.Contains(t[j])) return string.Join(' ', t[i..(j + 1)]);
                }
            }
            return null;
        }
        var m = (lang == 0 ? s_jaVerbs : s_zhVerbs).Matches(words);
        for (int i = 1; i < m.Count; i++)
        {
            int from = m[i - 1].Index + m[i - 1].Length;
            string between = words[from..m[i].Index];
            if (between.Length <= 4 && between.IndexOfAny(s_apart) < 0)
                return words[m[i - 1].Index..(m[i].Index + m[i].Length)];
        }
        return null;
    }

    /// <summary>Marks and words between two verbs that make them two (a list, "A or B").</summary>
    private static readonly char[] s_apart = "\n、。，；：！？（）「」“”とか与和或".ToCharArray();

    private static readonly Regex s_mark = new("\\{(do:)?([A-Za-z]+)\\}");

    // A mark names the input or tells how to give it, with a capital at a sentence's start; a mark for no action stays.
    [Theory]
    [InlineData(GameMenuHelpScreen.InputMode.Keyboard, "Press Q in a loop. Then press Z; (A) Z {Nothing}\nW speaks.")]
    [InlineData(GameMenuHelpScreen.InputMode.Gamepad,
        "Press the LB button in a loop. Then press the B button; (the X button) the B button {Nothing}\nThe Y button speaks.")]
    [InlineData(GameMenuHelpScreen.InputMode.Touch,
        "Swipe left with two fingers in a loop. Then tap the back button; (the Notebook button) the back button {Nothing}\nThe Speak button speaks.")]
    public void Marks_are_written_as_the_input_or_the_giving_of_it(GameMenuHelpScreen.InputMode mode, string expected)
    {
        int old = Setting.language;
        try
        {
            Setting.language = 1;
            var rs = new ResourceManager();
            rs.LoadTextTables();
            Assert.Equal(expected, GameMenuHelpScreen.FillInputs("{do:StatusView} in a loop. Then {do:Cancel}; ({Data}) {Cancel} {Nothing}\n{Speak} speaks.",
                rs, mode, a => a == "Menu" ? "Esc" : KeyConfig.DefaultNames[KeyConfig.SlotOf(a)], new System.Text.StringBuilder()));
        }
        finally { Setting.language = old; }
    }

    [Theory]
    [InlineData(Inputs.Keys, 0)]
    [InlineData(Inputs.Keys, 1)]
    [InlineData(Inputs.Keys, 2)]
    [InlineData(Inputs.Pad, 0)]
    [InlineData(Inputs.Pad, 1)]
    [InlineData(Inputs.Pad, 2)]
    [InlineData(Inputs.Touch, 0)]
    [InlineData(Inputs.Touch, 1)]
    [InlineData(Inputs.Touch, 2)]
    public void Every_page_names_the_inputs_of_the_mode_in_use_and_no_other(Inputs mode, int lang)
    {
        int oldLang = Setting.language;
        bool oldMobile = Setting.isPlatformMobile;
        try
        {
            Setting.language = lang;
            var pages = Walk(mode, lang);
            Setting.language = lang;
            var rs = new ResourceManager();
            rs.LoadTextTables();
            var others = new List<string>();
            foreach (var m in Enum.GetValues<Inputs>())
                if (m != mode)
                    foreach (var a in Actions) { others.Add(Name(rs, m, lang, a)); others.Add(Doing(rs, m, lang, a)); }
            var faults = new List<string>();
            foreach (var (page, entry, words, labels, lines, all) in pages)
            {
                // At the keyboard a page carries one key label for each row the key-label table has for it, and no
                // key's name stands alone anywhere else on it; the other modes write none.
                var table = mode == Inputs.Keys
                    ? GameMenuHelpScreen.KeyLabels.Where(k => k.Page == page).Select(k => k.Action).Order(StringComparer.Ordinal).ToArray()
                    : Array.Empty<string>();
                if (!table.SequenceEqual(labels)) faults.Add($"{page}: labels for {string.Join(", ", labels)}, where the table has {string.Join(", ", table)}");
                foreach (var line in lines)
                    if (BoundKeys.ContainsValue(line.Trim())) faults.Add($"{page}: the key \"{line}\" is written alone beside the words");
                foreach (var text in all)
                    if (text.Contains(HelpPageLayout.BreakMark)) faults.Add($"{page}: a break mark is written: \"{text}\"");
                // The words of the mode in use: a page's own row for gamepad mode or the touch edition where it has one.
                int row = entry + HelpPageLayout.BodyRowOffset;
                int own = entry + (mode == Inputs.Pad ? HelpPageLayout.PadWordsOffset : HelpPageLayout.TouchWordsOffset);
                if (mode != Inputs.Keys && rs.screenText.GetRaw(11, own, 1) != null) row = own;
                string source = Row(rs, row);
                if (words.Contains('{') || words.Contains("[screen", StringComparison.Ordinal)) faults.Add($"{page}: a mark or placeholder is shown: {words}");
                foreach (Match mk in s_mark.Matches(source))
                {
                    string action = mk.Groups[2].Value;
                    string want = mk.Groups[1].Success ? Doing(rs, mode, lang, action) : Name(rs, mode, lang, action);
                    if (!Says(words, want, lang)) faults.Add($"{page}: \"{want}\" ({mk.Value}) is not said: {words}");
                }
                foreach (var o in others)
                    if (Says(words, o, lang)) faults.Add($"{page}: \"{o}\" names another mode's input: {words}");
                if (Doubled(words, lang) is { } d) faults.Add($"{page}: \"{d}\" says the verb twice: {words}");
            }
            Assert.True(pages.Count >= 46, "only " + pages.Count + " pages were shown");
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally
        {
            Setting.language = oldLang;
            Setting.isPlatformMobile = oldMobile;
        }
    }
}
