using Loopship.Core;
using Loopship.Game.State;
using Loopship.Screens.Menu;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Rules;
using Loopship.Tests.Screens.LoopRoom;
using Book = Loopship.Screens.Notebook.Notebook;

namespace Loopship.Tests.Screens.InGame;

/// <summary>
/// The marks the vote and the notebook's vote page lay over a person's plate: the shades of those who cannot be voted
/// for, and the frames of what the player knows of someone (a known Kelmir, a person the player's own results showed
/// human). A mark whose picture carries words of its own says what it means there; every other one is said in the
/// words of a help page, in every language and for every kind of input, as the help shows them. Both pages are built
/// with every mark showing, and every mark they draw must say itself or be in the table below, tied to a help page
/// whose words name it.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class VoteMarkWordsTests
{
    /// <summary>The keys of the marks laid over the plates of positions 0 to 49: what the player knows of a person from
    /// 2900 and 2950, the shade of one who cannot be voted for from 3000.</summary>
    private const uint FirstMarkKey = 2900, EndMarkKey = 3050;

    /// <summary>Each mark, the help page (its entry title's row) that explains it, and the words there that say what
    /// it means, in Japanese, English and Chinese.</summary>
    private static readonly (string Mark, int Entry, string[] Words)[] Marks =
    {
        ("charaIndex_gray", 10, new[] { "灰色の名札はその投票で選べない人", "a grey plate marks someone who cannot be voted for in that ballot", "灰色的名牌标出在那次投票中不能被选的人" }),
        ("charaIndex_blue", 10, new[] { "「コールドスリープ中」の札が付いた青い名札はコールドスリープ中の人", "a blue plate tagged “In cold sleep” someone in cold sleep", "带“冷冻睡眠中”标签的蓝色名牌标出冷冻睡眠中的人" }),
        ("charaIndex_red", 10, new[] { "「襲撃された」の札が付いた赤い名札は夜に襲撃された人", "a red plate tagged “Attacked” someone attacked in the night", "带“遇袭”标签的红色名牌标出夜里遇袭的人" }),
        ("charaIndex_kelmir", 10, new[] { "ピンクの枠はケルミアだと分かっている人", "a pink frame round a name someone you know to be a Kelmir", "粉色边框标出你知道是克尔米亚的人" }),
        ("charaIndex_human", 10, new[] { "札のない青い枠は、エンジニアかドクターのあなたの結果で人間と出た人", "a blue frame with no tag someone your own results as engineer or doctor showed to be human", "没有标签的蓝色边框标出你作为工程师或医生查出是人类的人" }),
    };

    /// <summary>The same for the night's choice of a person, said on the night's page: its grey plate is someone who
    /// cannot be chosen that night, its frames those of the vote.</summary>
    private static readonly (string Mark, int Entry, string[] Words)[] NightMarks = Marks
        .Select(m => (m.Mark, 12, m.Mark == "charaIndex_gray"
            ? new[] { "灰色の名札はその夜に選べない人", "a grey plate marks someone you cannot choose that night", "灰色的名牌标出那一夜不能选的人" }
            : m.Words))
        .ToArray();

    private static readonly string[] Languages = { "Japanese", "English", "Chinese" };

    /// <summary>The atlas entry a sprite shows: the one of its atlas at its picture's place and size.</summary>
    private static string? EntryOf(Loopship.Config.Config config, string atlas, Sprite2dEffectArg s)
    {
        foreach (var (name, rect) in config.m_packedMap[atlas])
            if (rect.m_textureOffset == s.m_textureOffset && rect.m_sizeInTexture == s.m_sizeInTexture) return name;
        return null;
    }

    private static IEnumerable<string> MarksDrawn(Screen screen, Loopship.Config.Config config, string atlas)
    {
        foreach (var (key, sprite) in screen.m_spriteMap)
            if (key >= FirstMarkKey && key < EndMarkKey && sprite.GetVisible())
                yield return EntryOf(config, atlas, sprite) ?? sprite.Node.Name ?? $"the sprite at {key}";
    }

    /// <summary>The vote of day 2 over eight seats in every state a ballot shows: seats 0 to 4 the candidates, 5 awake
    /// but no candidate, 6 put into cold sleep and 7 attacked on day 1.</summary>
    internal static void SeatEveryState(GameData g)
    {
        var img = g.baseData;
        img.day = 2;
        g.peopleFlg[0] = 0b0011_1111;
        g.peopleFlg[1] = 0b0001_1111;
        g.peopleFlg[3] = 1 << 6;
        g.peopleFlg[2] = 1 << 7;
        img.shokeiList[6] = 1;
        img.deadList[7] = 1;
    }

    /// <summary>The player an engineer who knows seat 3 to be a Kelmir and scanned seat 4 human.</summary>
    private static void Know(GameData gd)
    {
        var me = gd.chara[0];
        me.i_yaku = (int)Setting.Yakuwari.y_Uranai;
        me.knowledge[3] = Setting.Yakuwari.y_Ravud;
        me.yaku_rireki[0].Add(4);
    }

    private static readonly Loopship.ArtGen.Labels Labels = Loopship.ArtGen.Labels.Load(Loopship.ArtGen.ArtBuild.FindRepoRoot(AppContext.BaseDirectory));

    /// <summary>Whether a mark's picture has its own words in every language.</summary>
    private static bool SaysItself(string atlas, string mark) => Enumerable.Range(0, 3).All(l => !string.IsNullOrWhiteSpace(Labels.For(atlas, mark, l)));

    private static void AssertAllExplained(IEnumerable<string> drawn, string atlas, string page,
        (string Mark, int Entry, string[] Words)[]? table = null, string[]? expected = null)
    {
        table ??= Marks;
        var shown = drawn.Distinct().ToList();
        // The fixture shows every kind of mark: the three shades and both frames.
        foreach (var m in expected ?? new[] { "charaIndex_blue", "charaIndex_red", "charaIndex_gray", "charaIndex_kelmir", "charaIndex_human" })
            Assert.True(shown.Contains(m), $"{page} did not draw {m}: drawn {string.Join(", ", shown)}");
        var unexplained = shown.Where(m => !SaysItself(atlas, m) && !table.Any(k => k.Mark == m)).ToList();
        Assert.True(unexplained.Count == 0, $"{page} draws marks no help page explains: {string.Join(", ", unexplained)}");
    }

    [Fact]
    public void Every_mark_the_vote_draws_is_one_the_help_explains()
    {
        using var f = new RulesFixture(5, 5, 5, 7, 5, 5, 5, 2);
        using var h = new ScreenHarness();
        var old = Data.gd;
        try
        {
            Data.gd = f.G;
            h.LoadAllGroups();
            Know(f.G);
            SeatEveryState(f.G);
            h.Sp.SetScreen(Setting.Screen.s_Vote, 40, true);
            var v = Assert.IsType<Loopship.Screens.InGame.VoteScreen>(h.Map[40]);
            h.Frame();
            AssertAllExplained(MarksDrawn(v, h.Config, Loopship.Screens.InGame.VoteScreen.Atlas), Loopship.Screens.InGame.VoteScreen.Atlas, "the vote");
        }
        finally { Data.gd = old; }
    }

    [Fact]
    public void Every_mark_the_notebooks_vote_page_draws_is_one_the_help_explains()
    {
        using var f = new RoomFixture();
        var gd = f.Cast(9);
        gd.baseData.day = 1;
        gd.baseData.sce_all_flg |= (1UL << 5) | (1UL << 7);
        Know(gd);
        // Seats 0 to 4 candidates; 5 no candidate, 6 in cold sleep, 7 attacked, 8 missing.
        byte[] state = { 0x80, 0x80, 0x80, 0x80, 0x80, 0x00, 0x40, 0x20, 0x10 };
        for (int s = 0; s < 9; s++) gd.chara[s].tohyo_rireki[0].Add((byte)(state[s] | (state[s] == 0x80 ? (s == 2 ? 1 : 2) : 0)));
        f.H.Rs.LoadTexture("data_vote");
        NotebookScreens.Register();
        f.Sp.select[6] = 1;
        f.Sp.select[7] = 0;
        f.Sp.SetColorScreen(Book.Veil, Book.VeilLayer);
        f.Sp.SetScreen(Setting.Screen.s_DataVote, Book.PageLayer, true);
        var page = Assert.IsType<DataVoteScreen>(f.H.Map[Book.PageLayer]);
        f.Frame();
        AssertAllExplained(MarksDrawn(page, f.H.Config, "data_vote"), "data_vote", "the notebook's vote page");
    }

    [Theory]
    [InlineData(Loopship.Screens.InGame.SelectTgtScreen.Scan)]
    [InlineData(Loopship.Screens.InGame.SelectTgtScreen.Attack)]
    public void Every_mark_the_nights_choice_draws_is_one_the_help_explains(int kind)
    {
        // Seats: 0 the player, 3 and 6 Kelmir.
        using var f = new RulesFixture(1, 5, 5, 7, 5, 5, 7, 2);
        using var h = new ScreenHarness();
        var old = Data.gd;
        try
        {
            Data.gd = f.G;
            h.LoadAllGroups();
            f.G.baseData.day = 3;
            f.G.baseData.sce_all_flg = Loopship.Screens.InGame.SelectTgtScreen.saf_FakeEngineerHintShown | Loopship.Screens.InGame.SelectTgtScreen.saf_FakeDoctorHintShown;
            while (f.G.chara[0].yaku_rireki.Count < 3) f.G.chara[0].yaku_rireki.Add(new List<byte>());
            // Seat 4 scanned human on the first night (grey on a scan, marked human), seat 3 known a Kelmir, seat 2 in
            // cold sleep and seat 5 attacked.
            Know(f.G);
            f.Remove(2, Setting.Doa.doa_Shokei, 0);
            f.G.peopleFlg[3] |= 1 << 2;
            f.Remove(5, Setting.Doa.doa_Kamare, 1);
            f.G.peopleFlg[2] |= 1 << 5;
            var ad = f.G.actionDoIt;
            ad.type = kind;
            f.G.actionDoIt = ad;
            h.Sp.SetScreen(Setting.Screen.s_SelectTgt, 100, true);
            var s = Assert.IsType<Loopship.Screens.InGame.SelectTgtScreen>(h.Map[100]);
            h.Frame();
            const string atlas = Loopship.Screens.InGame.SelectTgtScreen.Atlas;
            AssertAllExplained(MarksDrawn(s, h.Config, atlas), atlas, "the night's choice", NightMarks,
                kind == Loopship.Screens.InGame.SelectTgtScreen.Scan
                    ? new[] { "charaIndex_blue", "charaIndex_red", "charaIndex_gray", "charaIndex_kelmir", "charaIndex_human" }
                    : new[] { "charaIndex_blue", "charaIndex_red" });
        }
        finally { Data.gd = old; }
    }

    /// <summary>The marks of the notebook's log page (its rows' tints and the badges on its portraits), said on the
    /// help's page of the backlog and the log (entry 50), in Japanese, English and Chinese.</summary>
    private static readonly (string Mark, string[] Words)[] LogMarks =
    {
        ("a statement's white row", new[] { "白い行は発言", "a white row is a statement", "白色的行是发言" }),
        ("an answer's grey row", new[] { "灰色の行はそれへの応答", "a grey row an answer to one", "灰色的行是对发言的回应" }),
        ("a role's tinted row", new[] { "役職の色の行はその役職の名乗り、呼びかけ、報告", "a row in a role's colour is a claim of that role, a call for it or its report", "带职务颜色的行是该职务的声明、呼吁或报告" }),
        ("the engineer's teal row", new[] { "青緑はエンジニア", "teal the engineer's", "青绿色是工程师" }),
        ("the Kelmir's pink row", new[] { "ピンクはケルミア", "pink the Kelmir's", "粉色是克尔米亚" }),
        ("the claimed role's badge", new[] { "顔の横のバッジはその人が名乗っている役職で、青緑はエンジニア、紫はドクター", "The badge on a portrait is the role that person claims: teal the engineer, purple the doctor", "头像上的徽章是那个人声明的职务：青绿色是工程师，紫色是医生" }),
        ("the true role's badge at the loop's result", new[] { "ループが終わると、その下の二つ目のバッジが、名乗りと違う本当の役職を示します（赤はケルミア）", "Once the loop is over, a second badge under it shows the role that person truly held, where it differs (red for a Kelmir)", "循环结束后，下面的第二个徽章显示与声明不同的真实职务（红色是克尔米亚）" }),
    };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_help_says_what_each_mark_of_the_notebooks_log_means(int language)
    {
        int old = Setting.language;
        try
        {
            Setting.language = language;
            var pack = new ResourceManager();
            pack.LoadTextTables();
            var faults = new List<string>();
            foreach (var (mark, words) in LogMarks)
                foreach (var inputs in Enum.GetValues<GameMenuHelpScreen.InputMode>())
                {
                    string page = Shown(pack, 50, inputs);
                    if (!page.Contains(words[language], StringComparison.Ordinal))
                        faults.Add($"{mark}: the help page \"{pack.GetScreenText(11, 50)}\" ({inputs}) does not say \"{words[language]}\" in {Languages[language]}: \"{page}\"");
                }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { Setting.language = old; }
    }

    /// <summary>The words of a page as the help shows them, with the breaks it may make between phrases taken out.</summary>
    private static string Shown(ResourceManager pack, int entry, GameMenuHelpScreen.InputMode inputs)
        => GameMenuHelpScreen.FillInputs(pack.GetScreenText(11, GameMenuHelpScreen.WordsRow(pack, entry, inputs)), pack, inputs,
                a => "K", new System.Text.StringBuilder())
            .Replace(HelpPageLayout.BreakMark.ToString(), "", StringComparison.Ordinal).Replace("\n", " ", StringComparison.Ordinal);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_help_says_what_each_mark_means_in_every_language_and_input(int language)
    {
        int old = Setting.language;
        try
        {
            Setting.language = language;
            var pack = new ResourceManager();
            pack.LoadTextTables();
            var faults = new List<string>();
            foreach (var (mark, entry, words) in Marks.Concat(NightMarks))
            {
                // A mark that carries its own tag is named by the help with the tag's words, as each page's picture
                // writes them (a tag of two lines read as one).
                foreach (string atlas in entry == 12 ? new[] { Loopship.Screens.InGame.SelectTgtScreen.Atlas } : new[] { Loopship.Screens.InGame.VoteScreen.Atlas, "data_vote" })
                    if (Labels.For(atlas, mark, language) is { } tag && !words[language].Contains(tag.Replace("|", language == 1 ? " " : "", StringComparison.Ordinal), StringComparison.Ordinal))
                        faults.Add($"{mark}: the help's words \"{words[language]}\" do not name the tag \"{tag}\" that {atlas} writes on it in {Languages[language]}");
                // The page is one the help offers.
                if (!GameMenuHelpScreen.EntryRows.Any(r => r.Contains(entry))) faults.Add($"{mark}: row {entry} is no help page");
                foreach (var inputs in Enum.GetValues<GameMenuHelpScreen.InputMode>())
                {
                    string page = Shown(pack, entry, inputs);
                    if (!page.Contains(words[language], StringComparison.Ordinal))
                        faults.Add($"{mark}: the help page \"{pack.GetScreenText(11, entry)}\" ({inputs}) does not say \"{words[language]}\" in {Languages[language]}: \"{page}\"");
                }
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { Setting.language = old; }
    }
}
