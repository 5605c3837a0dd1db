using Loopship.Content.Events.Miro;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Miro;

/// <summary>
/// Miro's first-morning events (the third, fifth and seventh) played through the scene fixture from the start of the
/// first morning, straight and reloaded at the morning's save: the morning taken over, the answers, the role exchange
/// and the discussion at the main console.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MiroMorningTests
{
    // stage, the player's pick (-1 going on) -> the actions that ran, Miro's love for the player moved by,
    // gallery event 12's scene 2 and scene 0 variants (bits), whether the roles are exchanged
    public static TheoryData<string, int, int[], float, uint, uint, bool> Mornings() => new()
    {
        { "Miro3Scenario", 2, new[] { 0, 1, 2, 4 }, -0.05f, 0xA0u, 0x7u, true },
        { "Miro3Scenario", 3, new[] { 0, 1, 3, 4 }, 0.1f, 0xA8u, 0x7u, true },
        { "Miro3Scenario", -1, new[] { 0, 1, 4 }, 0.1f, 0xA0u, 0x7u, true },
        { "Miro3Scenario:kelmir", -1, new[] { 0, 1, 4 }, 0.1f, 0xA0u, 0x7u, true },
        { "Miro3Scenario:bug", 3, new[] { 0, 1, 3, 4 }, 0.1f, 0xA8u, 0x7u, true },
        { "Miro5Scenario", 2, new[] { 0, 1, 2, 4 }, 0.1f, 0x60u, 0u, true },
        { "Miro5Scenario", 3, new[] { 0, 1, 3, 4 }, 0.15f, 0x60u, 0u, true },
        { "Miro5Scenario", -1, new[] { 0, 1, 4 }, 0.05f, 0x20u, 0u, true },
        { "Miro5Scenario:engineer", 3, new[] { 0, 1, 3, 4 }, 0.15f, 0x60u, 0u, true },
        { "Miro5Scenario:bug", -1, new[] { 0, 1, 4 }, 0.05f, 0x20u, 0u, true },
        { "Miro7Scenario", -1, new[] { 0, 1 }, 0f, 0x28u, 0u, false },
    };

    [Theory]
    [MemberData(nameof(Mornings))]
    public void The_first_morning_is_taken_over_and_goes_on_to_the_discussion_at_the_console(string stage, int pick, int[] ran,
        float love, uint scene2, uint scene0, bool exchanged)
    {
        foreach (bool reload in new[] { false, true })
        {
            float loveBefore = 0f, friendBefore = 0f;
            using var f = new SceneFixture(stage, s =>
            {
                var prepare = s.Prepare;
                s.Prepare = g =>
                {
                    prepare?.Invoke(g);
                    var m = g.chara[g.personFromId[MiroMorningScenario.MiroId]];
                    loveBefore = m.love[0];
                    friendBefore = m.friendship[0];
                };
            });
            var shown = f.RecordDialogs();
            f.Play(pick >= 0 ? new[] { pick } : Array.Empty<int>(), reload);
            var gd = f.Gd;
            var img = gd.baseData;
            int miro = gd.personFromId[MiroMorningScenario.MiroId];
            var m = gd.chara[miro];
            string at = stage + (reload ? " reloaded" : "");
            Assert.Equal(ran, f.Ran);
            Assert.Equal(GameData.gs_Discussion, img.state);
            Assert.Equal(1, img.day);
            Assert.Equal(MiroMorningScenario.Console, img.place);
            Assert.Equal(0x7, img.sce_ind_flg[f.Stage.ScenarioId] & 0x7);
            Assert.NotEqual(0UL, img.sce_flg & GameData.sf_LoopOwned);
            Assert.Equal(love, m.love[0] - loveBefore, 0.002f);
            Assert.Equal(scene2, img.memEventList[12].childImg[2]);
            Assert.Equal(scene0, img.memEventList[12].childImg[0]);
            if (ran.Length > 2) Assert.True(m.friendship[0] > friendBefore + 0.1f, at);
            // the roles: each knows the other's true one after the scene, and the dialog named Miro's
            Assert.Equal(exchanged, gd.chara[0].knowledge[miro] == (Y)m.i_yaku && m.knowledge[0] == (Y)gd.chara[0].i_yaku);
            string role = Setting.YakushokuName[m.i_yaku];
            if (exchanged) Assert.Single(shown, d => d.Lines == 2 && d.Text.Contains(role, StringComparison.Ordinal));
            else Assert.Empty(shown);
            if (ran.Length > 3) Assert.Single(f.Offers);
        }
    }

    /// <summary>The player's private table holds Miro's true role for her seat after the exchange: no other role is
    /// left possible for her, whichever role she holds.</summary>
    [Theory]
    [InlineData("Miro3Scenario:kelmir")]
    [InlineData("Miro5Scenario:bug")]
    [InlineData("Miro5Scenario:engineer")]
    public void The_players_table_holds_miros_true_role(string stage)
    {
        using var f = new SceneFixture(stage);
        f.Play(Array.Empty<int>(), reload: false);
        var gd = f.Gd;
        int miro = gd.personFromId[MiroMorningScenario.MiroId];
        int role = gd.chara[miro].i_yaku;
        Assert.NotEqual((int)Y.y_Murabito, role);
        var before = new List<ushort>(gd.chara[0].i_knowTable);
        Loopship.Game.Rules.Ravud.IsY(role, miro, gd.chara[0].i_knowTable);
        Assert.Equal(before, gd.chara[0].i_knowTable); // recording it again changes nothing: it is already there
    }

    // stage, what changes -> whether the event may open
    [Theory]
    [InlineData("Miro3Scenario", "as staged", true)]
    [InlineData("Miro3Scenario", "no story bit", false)]
    [InlineData("Miro3Scenario", "day 2", false)]
    [InlineData("Miro3Scenario", "the loop owned", false)]
    [InlineData("Miro3Scenario", "completed", false)]
    [InlineData("Miro3Scenario", "no Miro", false)]
    [InlineData("Miro5Scenario", "as staged", true)]
    [InlineData("Miro5Scenario", "no story bit", false)]
    [InlineData("Miro5Scenario", "day 2", false)]
    [InlineData("Miro7Scenario", "as staged", true)]
    [InlineData("Miro7Scenario", "no story bit", false)]
    [InlineData("Miro7Scenario", "the loop owned", false)]
    [InlineData("Miro7Scenario", "completed", false)]
    public void The_gate_holds(string stage, string change, bool opens)
    {
        using var f = new SceneFixture(stage);
        var gd = f.Build();
        var img = gd.baseData;
        switch (change)
        {
            case "no story bit": img.sce_all_flg &= ~(GameData.saf_Calder4Done | GameData.saf_Dovan7Done | GameData.saf_Dovan8Done); break;
            case "day 2": img.day = 2; break;
            case "the loop owned": img.sce_flg |= GameData.sf_LoopOwned; break;
            case "completed": img.sce_ind_flg[f.Stage.ScenarioId] |= 0x2; break;
            case "no Miro": gd.personFromId[MiroMorningScenario.MiroId] = -1; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    [Theory]
    [InlineData("Miro3Scenario")]
    [InlineData("Miro5Scenario")]
    [InlineData("Miro7Scenario")]
    public void A_completed_morning_never_opens_again_in_the_save(string stage)
    {
        using var f = new SceneFixture(stage);
        f.Play(Array.Empty<int>(), reload: false);
        var gd = f.Gd;
        gd.baseData.sce_flg &= ~GameData.sf_LoopOwned;
        gd.SetState(GameData.gs_Morning);
        Assert.False(f.Scenario.CanOpen(gd));
    }

    /// <summary>The seventh morning: the guide's screen stands over the room while its two lines speak to Miro.</summary>
    [Fact]
    public void The_guide_voice_speaks_to_miro_over_its_screen()
    {
        using var f = new SceneFixture(nameof(Miro7Scenario));
        var seen = new List<(string Text, bool Guide)>();
        f.Session.Play.Player = _ =>
        {
            if (f.WindowText() is not { Length: > 0 } t || (seen.Count > 0 && seen[^1].Text == t)) return;
            bool guide = Data.sp!.m_sb.TryGetValue(35, out var g) && g.GetType().Name == "VoskMesScreen";
            seen.Add((t, guide));
        };
        f.Play(Array.Empty<int>(), reload: false);
        var rs = Data.sp!.m_rs!;
        string Row(int r) => Util.FillPlaceholders(rs.GetText(rs.scenarioMiroText, 5, r, -1), new string?[] { Data.Chara[0].name });
        foreach (int r in new[] { 6, 7 })
            Assert.Contains(seen, x => x.Guide && Row(r).StartsWith(x.Text[..Math.Min(12, x.Text.Length)], StringComparison.Ordinal));
        Assert.DoesNotContain(seen, x => x.Guide && Row(2).StartsWith(x.Text[..Math.Min(12, x.Text.Length)], StringComparison.Ordinal));
    }
}
