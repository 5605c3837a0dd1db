using Loopship.ArtGen;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Rules;
using Loopship.Tests.Integration;

namespace Loopship.Tests.Screens.InGame;

/// <summary>
/// The loop result's caption, in each language: the words of its title picture (as the art tool draws them), the
/// explanation and the result line as the screen draws them, over staged ends of a loop. The caption of what happened
/// to the player names that and nothing else that can happen to a person (a player put into cold sleep is never
/// said to be attacked, nor the reverse; the bug who vanished or was found is neither); the caption of a side's win
/// names that side's win and no other.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ResultCaptionTests
{
    /// <summary>Words that say what happened, by language (0 Japanese, 1 English, 2 Chinese); English is matched
    /// without regard to case.</summary>
    private static readonly Dictionary<string, string[][]> Says = new()
    {
        ["attacked"] = [["襲"], ["attack", "came for you"], ["袭"]],
        ["cold sleep"] = [["コールドスリープ", "眠らされ"], ["cold sleep", "put to sleep"], ["冷冻睡眠", "沉睡"]],
        ["vanished"] = [["跡形もなく", "消えた"], ["vanished"], ["消失"]],
        ["erased"] = [["消去"], ["erased"], ["清除"]],
        ["crew win"] = [["乗員が勝った", "乗員の勝利"], ["crew won", "crew win"], ["乘员获胜", "乘员胜利"]],
        ["Kelmir win"] = [["ケルミアが船を制した", "ケルミアの勝利"], ["kelmir took the ship", "kelmir won", "kelmir win"], ["克尔米亚控制了飞船", "克尔米亚胜利"]],
        ["bug win"] = [["バグの勝利", "バグが両陣営"], ["bug won", "bug wins", "bug outlived"], ["漏洞胜利", "漏洞比双方"]],
    };

    private static readonly string[] Fates = ["attacked", "cold sleep", "vanished", "erased"];
    private static readonly string[] Wins = ["crew win", "Kelmir win", "bug win"];

    public static TheoryData<string, int> Cases()
    {
        var data = new TheoryData<string, int>();
        foreach (var what in Fates.Concat(Wins))
            for (int lang = 0; lang < 3; lang++)
                data.Add(what, lang);
        return data;
    }

    /// <param name="what">What the staged loop's end was: a fate of the player or a side's win.</param>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_result_caption_names_what_happened_and_nothing_else(string what, int lang)
    {
        // seats: the player, crew, crew, Kelmir, crew, engineer, Kelmir, doctor (the bug's cases: the player or the
        // doctor's seat is the bug)
        int[] roles = what switch
        {
            "vanished" or "erased" => [8, 5, 5, 7, 5, 1, 7, 2],
            "bug win" => [5, 5, 5, 7, 5, 1, 7, 8],
            _ => [5, 5, 5, 7, 5, 1, 7, 2],
        };
        using var f = new RulesFixture(roles);
        using var h = new ScreenHarness(lang);
        Data.gd = f.G;
        h.LoadAllGroups();
        Setting.SetLanguageData(h.Rs); // the role names in the language, as at start-up
        try
        {
            PlayTo(f, h, what, lang);
        }
        finally
        {
            Setting.ResetLanguageData();
        }
    }

    private static void PlayTo(RulesFixture f, ScreenHarness h, string what, int lang)
    {
        var g = f.G;
        g.baseData.day = 4;
        g.baseData.loop = 1;
        void Out(int seat, Setting.Doa doa, int row)
        {
            f.Remove(seat, doa, 1);
            g.peopleFlg[row] |= (ushort)(1 << seat);
        }
        switch (what)
        {
            case "attacked" or "vanished" or "erased":
                Out(0, Setting.Doa.doa_Kamare, 2);
                if (what == "erased") g.baseData.sce_all_flg |= 1UL << 8;
                break;
            case "cold sleep":
                Out(0, Setting.Doa.doa_Shokei, 3);
                break;
            case "crew win" or "bug win":
                Out(3, Setting.Doa.doa_Shokei, 3);
                Out(6, Setting.Doa.doa_Shokei, 3);
                break;
            case "Kelmir win":
                foreach (int s in new[] { 1, 2, 4, 5 }) Out(s, Setting.Doa.doa_Kamare, 2);
                break;
        }
        Ravud.MakeYakuAliveNum(g); // the result scenario opens the screen after the engine's refresh
        h.Sp.SetScreen(Setting.Screen.s_Result, 100, true);
        var screen = Assert.IsType<ResultScreen>(h.Map[100]);
        h.Frames(120);

        var caption = new List<string>();
        if (screen.m_spriteMap.TryGetValue(2, out var title) && title.GetVisible()
            && Labels.Load(RepoRoot).For(ResultScreen.Atlas, title.Node.Name, lang) is { } words)
            caption.Add(words.Replace('|', ' '));
        foreach (ref readonly var c in h.LastFrame.Commands)
            if (c.Kind == DrawKind.Text && DrawnTextAudit.ScreenClass(c.Layer) == nameof(ResultScreen) && !string.IsNullOrWhiteSpace(c.Text))
                caption.Add(c.Text!);
        string all = string.Join(" / ", caption);

        Assert.True(Names(all, what, lang), $"\"{all}\" does not say {what}");
        foreach (var other in (Fates.Contains(what) ? Fates : Wins).Where(o => o != what))
            Assert.False(Names(all, other, lang), $"\"{all}\" says {other} of a loop that ended in {what}");

        // Each other person's face and the frame over it, as the developers' captions of the stand-in pictures name
        // them: never a fate that person did not meet.
        foreach (int p in screen.idList.Where(p => p > 0))
        {
            string fate = (g.peopleFlg[2] & (1 << p)) != 0 ? "attack" : (g.peopleFlg[3] & (1 << p)) != 0 ? "cold" : "";
            foreach (uint key in new[] { 2000u + (uint)p, 3000u + (uint)p })
            {
                if (!screen.m_spriteMap.TryGetValue(key, out var pic) || !pic.GetVisible()) continue;
                string named = Loopship.Config.StandInCaptions.ForSprite(ResultScreen.Atlas, pic.Node.Name).Caption;
                foreach (var word in new[] { "attack", "cold", "missing" }.Where(w => w != fate))
                    Assert.False(named.Contains(word, StringComparison.OrdinalIgnoreCase),
                        $"seat {p} ({(fate == "" ? "awake" : fate)}) is captioned \"{named}\" ({pic.Node.Name})");
            }
        }
    }

    private static bool Names(string caption, string what, int lang)
        => Says[what][lang].Any(w => caption.Contains(w, lang == 1 ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal));

    private static string RepoRoot => Path.GetFullPath(Path.Combine(AssetPaths.FindAssetsDirectory()!, ".."));
}
