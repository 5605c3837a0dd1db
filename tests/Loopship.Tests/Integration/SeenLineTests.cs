using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Loop;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.TextGen;

namespace Loopship.Tests.Integration;

/// <summary>
/// The message window's Japanese and Chinese lines as the player sees them, broken between phrases: the discussions,
/// votes, reports and nights of seeded loops and every scene demo, played headless with player names of one, five and
/// six letters (see <see cref="SeenLines"/>), and every skill description as its box lays it out.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SeenLineTests
{
    /// <summary>The player's names by language and length (one, five, six letters).</summary>
    internal static string PlayerName(int lang, int length) => (lang == 2 ? "欧阳晨曦明月" : "ミナトカイリ")[..length];

    internal static DeviceLanguage Device(int lang) => lang == 2 ? DeviceLanguage.ChineseSimplified : DeviceLanguage.Japanese;

    /// <summary>Runs <paramref name="play"/> with the player named <paramref name="name"/> in every frame, reading the
    /// window's lines (and with <paramref name="everyBox"/> every other text box up); the faults found, listed.</summary>
    internal static SeenLines Watch(GameSession s, int lang, string name, Func<string> where, Action? frame = null, bool everyBox = false)
    {
        var seen = new SeenLines(lang);
        s.Play.Player = _ =>
        {
            frame?.Invoke();
            if (Data.Chara.Length > 0 && Data.Chara[0].name != name && s.App.m_initialized)
            {
                Data.Chara[0].name = name;
                s.Gd.pellName = name;
            }
            seen.Look(s.App, where());
            if (everyBox) seen.LookAll(s.App, where());
        };
        return seen;
    }

    public static TheoryData<int, int, int> LoopCases()
    {
        var data = new TheoryData<int, int, int>();
        foreach (int lang in new[] { 0, 2 })
            foreach (int length in new[] { 1, 5, 6 })
                foreach (int seed in new[] { 1, 2, 3, 4 })
                    data.Add(lang, length, seed + 4 * length);
        return data;
    }

    /// <summary>Seeded loops of the window's loop demo played by taps to their result: every line of the discussion,
    /// the votes and their ties, the reports and the mornings.</summary>
    [Theory]
    [MemberData(nameof(LoopCases))]
    public void A_loops_lines_break_between_phrases(int lang, int length, int seed)
        => PlayLoop(lang, length, seed);

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (string k in SceneStage.Known.Order(StringComparer.Ordinal)) data.Add(k);
        return data;
    }

    /// <summary>Every scene demo, as tools/demo/scene.input presses on through it, in Japanese and Chinese with player
    /// names of one, five and six letters: the message window's lines and every other text box up (the dialogs').</summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scenes_lines_break_between_phrases(string scene)
    {
        var faults = new List<string>();
        int texts = 0;
        foreach (int lang in new[] { 0, 2 })
            foreach (int length in new[] { 1, 5, 6 })
            {
                var demo = SceneDemo.Create(scene, null, null, out var error);
                Assert.True(demo is not null, error);
                var script = InputScript.Parse(File.ReadAllText(Path.Combine(AssetPaths.FindAssetsDirectory()!, "..", "tools", "demo", "scene.input")));
                using var s = new GameSession(1, language: Device(lang), script: script);
                s.Play.AutoForward = false;
                var seen = Watch(s, lang, PlayerName(lang, length), () => $"{scene} {(lang == 0 ? "ja" : "zh")} name {length}", () => demo.Frame(s.App), everyBox: true);
                // The run ends with the scene's last press, or once nothing moves (the scene is over, or it waits on
                // a choice of commands the demo is not given): no line comes after that.
                try { s.Play.RunUntil(() => false, 4200); }
                catch (StallException) { }
                texts += seen.Texts;
                faults.AddRange(seen.Faults);
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The notebook's pages in Japanese and Chinese as a player walks them by keys (the late loop of fifteen):
    /// the hub, the public log day by day, the results pages, the vote history and every person's profile in both its
    /// views; every text box of every screen up read as laid out (see <see cref="SeenLines.LookAll"/>).</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_notebooks_pages_break_between_phrases(int lang)
    {
        using var w = new NotebookWalk(5, language: Device(lang));
        var seen = new SeenLines(lang);
        var inner = w.S.Play.Player;
        w.S.Play.Player = f =>
        {
            inner?.Invoke(f);
            seen.LookAll(w.S.App, $"notebook frame {w.S.Play.Frames}");
        };
        w.ToMoveMap();
        w.Key(Key.A);
        w.Key(Key.Enter);
        for (int i = 0; i < 12; i++) w.Key(Key.LeftArrow);
        w.Key(Key.Z);
        w.Key(Key.RightArrow);
        w.Key(Key.Enter);
        w.Key(Key.RightArrow);
        w.Key(Key.Z);
        w.Key(Key.LeftArrow);
        w.Key(Key.DownArrow);
        w.Key(Key.Enter);
        for (int i = 0; i < 6; i++) w.Key(Key.LeftArrow);
        w.Key(Key.Z);
        w.Key(Key.RightArrow);
        w.Key(Key.Enter);
        w.Key(Key.Z);
        w.Key(Key.LeftArrow);
        w.Key(Key.DownArrow);
        w.Key(Key.Enter);
        w.Key(Key.Enter);
        for (int i = 0; i < 16; i++)
        {
            w.Key(Key.DownArrow);
            w.Key(Key.UpArrow);
            w.Key(Key.RightArrow);
        }
        w.Key(Key.Z);
        w.Key(Key.Z);
        w.Key(Key.A);
        Assert.True(seen.Texts > 0, "no text read");
        Assert.True(seen.Faults.Count == 0, $"{seen.Faults.Count} of {seen.Broken} broken texts:\n" + string.Join("\n", seen.Faults));
    }

    /// <summary>The check itself, on lines laid out as the issue's screens showed them and as they should read ("/"
    /// parts the lines): each fault it must find, and none in a line set well.</summary>
    [Theory]
    [InlineData(0, "あ、同票だね……ミロとヴェサとイコとルネットで、もう一度投票し/よう。", "a break inside a phrase before line 2|a break inside the phrase 「投票し／よう。」 before line 2|a last line of one or two letters")]
    [InlineData(0, "調べた相手は昨夜消えたが、結果は出ている。ドヴァンは白だ。ケル/ミアじゃない。", "a break inside a phrase before line 2|a break inside the phrase 「ケル／ミアじゃない。」 before line 2")]
    [InlineData(0, "その報告は私の結果とも一致する。ドヴァンはケルミアではなかった。よかった/！", "a break inside a phrase before line 2|line 2 opens with a closing mark|a break inside the phrase 「よかった／！」 before line 2|a last line of one or two letters")]
    [InlineData(0, "名乗ったのはドヴァンとドレスムーアとテル/ヴァリだ。", "a name parted at line 2")]
    [InlineData(0, "ミロさんとドレスムーアさんとピレルさんで同票だ。/もう一度投票しなければ。", "")]
    [InlineData(2, "哎呀，平票了……我们在多凡，德雷斯穆尔和泰尔瓦里之间再投一次/吧。", "a break inside a phrase before line 2|a last line of one or two letters")]
    [InlineData(2, "提议让所有自称某职务的人依次冷/冻沉睡。", "a break inside a phrase before line 2|a break inside the word 「冷冻沉睡」 before line 2")]
    [InlineData(2, "我调查的人昨/晚消失了，但结果我已经拿到。", "a break inside a phrase before line 2|a break inside the word 「昨晚」 before line 2")]
    [InlineData(2, "同样的日子还会一次又一次/地重来。", "a break inside a phrase before line 2|a line opening with 地 before line 2")]
    [InlineData(2, "我调查的人昨晚消失了，但结果我已经拿到。德雷斯穆尔是清白的。/不是克尔米亚。", "")]
    public void The_check_finds_each_fault_of_a_laid_out_text(int lang, string laidOut, string expected)
    {
        string[] names = lang == 2 ? ["多凡", "德雷斯穆尔", "泰尔瓦里"] : ["ドヴァン", "ドレスムーア", "テルヴァリ", "ミロ", "ヴェサ", "イコ", "ルネット", "ピレル"];
        var seg = PhraseSegmenter.For(CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory), lang);
        var found = SeenLines.Find(laidOut.Split('/'), names, lang, seg);
        Assert.Equal(expected, string.Join("|", found));
    }

    private static void PlayLoop(int lang, int length, int seed)
    {
        string name = PlayerName(lang, length);
        using var s = new GameSession(seed, language: Device(lang));
        Assert.True(s.Play.RunUntil(() => LoopDemo.TryStart(s.App), 600), "the demo did not start");
        s.Play.AutoForward = false;
        s.Play.TapEvery = 20;
        // Every other text box up as well: the vote's, the role reports', the result's.
        var seen = Watch(s, lang, name, () => $"loop seed {seed} day {s.Gd.baseData.day} state {s.Gd.baseData.state}", everyBox: true);
        s.Play.RunUntil(() => s.Gd.baseData.state == GameData.gs_Result, 60_000);
        Assert.True(seen.Texts > 30, seen.Texts + " texts read");
        Assert.True(seen.Faults.Count == 0, $"{seen.Faults.Count} of {seen.Broken} broken texts:\n" + string.Join("\n", seen.Faults));
    }
}
