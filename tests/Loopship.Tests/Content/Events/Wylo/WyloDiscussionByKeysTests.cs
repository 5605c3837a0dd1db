using Loopship.Content.Events.Wylo;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Wylo;

/// <summary>Wylo's part in a real day's discussion, played headless by the player's taps alone: nobody's flags set
/// past the stage's save, the talk drawn from a seeded source.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class WyloDiscussionByKeysTests
{
    private const int Slot = 60;
    private const int Accept = 25;

    /// <summary>What one day showed: who took Wylo's request (-1 nobody) and that person's role, the seats the exchange
    /// was said to, the message window's texts in order, the favour and the record's marks after the day.</summary>
    private sealed record Talk(int Acceptor, int AcceptorRole, string AcceptorName, List<int> Exchanges, List<string> Shown,
        string WyloSays, bool FavouredAfter, ushort Flg)
    {
        public override string ToString() => $"acceptor {Acceptor} (role {AcceptorRole}), exchanges {Exchanges.Count}";
    }

    /// <summary>A later loop (the morning seen before; with <paramref name="taught"/> the skill taught too, so no
    /// favour): the player goes on through the second day's discussion by taps until the vote is called, the message
    /// window read every frame.</summary>
    private static Talk PlayDay(int seed, bool taught)
    {
        using var f = new SceneFixture("Wylo1Scenario:later-day", s =>
        {
            var prepare = s.Prepare!;
            s.Prepare = gd =>
            {
                if (taught) gd.baseData.sce_ind_flg[Slot] |= Wylo1Scenario.SeenSkill;
                prepare(gd);
            };
        }, seed: seed);
        int skill = SceneStage.IdOf("RavudSkillScenario");
        var shown = new List<string>();
        var exchanges = new List<int>();
        int acceptor = -1, role = -1, lastSlot = -1, lastId = -1;
        f.Until = gd =>
        {
            if (f.WindowText() is { Length: > 0 } text && (shown.Count == 0 || shown[^1] != text)) shown.Add(text);
            var ad = gd.actionDoIt;
            bool doing = gd.seState == GameData.ScenarioState.ss_doing && (uint)ad.scenarioNum < (uint)gd.sceOn.Count;
            if (doing && (ad.scenarioNum != lastSlot || ad.id != lastId))
            {
                int id = gd.sceOn[ad.scenarioNum].id;
                int wylo = gd.personFromId[Wylo1Scenario.WyloId];
                if (id == skill && ad.id == Accept && ad.targetP == wylo && acceptor < 0)
                    (acceptor, role) = (ad.mainP, gd.chara[ad.mainP].i_yaku);
                if (id == Slot && ad.id == 2) exchanges.Add(ad.targetP);
            }
            (lastSlot, lastId) = doing ? (ad.scenarioNum, ad.id) : (-1, -1);
            return gd.baseData.state > GameData.gs_Revote;
        };
        f.Play([], reload: false, maxFrames: 40000);
        var sd = f.Gd.sceOn.FirstOrDefault(r => r.id == Slot);
        var rs = Data.sp!.m_rs!;
        return new Talk(acceptor, role, acceptor >= 0 ? SceneKit.Name(acceptor) : "", exchanges, shown,
            rs.GetText(rs.scenarioWyloText, 0, 10, -1).Replace("\n", ""),
            (f.Gd.baseData.sce_flg & GameData.sf_WyloTrusted) != 0, sd.flg);
    }

    private static bool CrewTookTheRequest(Talk t) => t.Acceptor > 0 && t.AcceptorRole != (int)Y.y_Ravud;

    [Fact]
    public void A_crew_member_who_takes_Wylos_request_in_the_discussion_is_answered_with_the_exchange_once()
    {
        var (_, talk) = SeedSearch.Find(SceneFixture.Seed, seed => PlayDay(seed, taught: false), CrewTookTheRequest,
            "a crew member taking Wylo's request");
        Assert.Equal([talk.Acceptor], talk.Exchanges);
        int at = talk.Shown.FindIndex(s => s.Replace("\n", "") == talk.WyloSays);
        Assert.True(at >= 0, "Wylo's line to his new partner is shown");
        Assert.Contains(talk.Shown.Skip(at + 1), s => s.Contains(talk.AcceptorName, StringComparison.Ordinal));
        Assert.DoesNotContain(talk.Shown, s => s.Contains('{'));
        Assert.Equal(Wylo1Scenario.ExchangePlayed, talk.Flg & Wylo1Scenario.ExchangePlayed);
        Assert.False(talk.FavouredAfter, "the favour is spent once the exchange was said");
    }

    [Fact]
    public void Once_the_skill_is_taught_a_taken_request_gets_no_exchange()
    {
        var (_, talk) = SeedSearch.Find(SceneFixture.Seed, seed => PlayDay(seed, taught: true), CrewTookTheRequest,
            "a crew member taking Wylo's request without the favour");
        Assert.Empty(talk.Exchanges);
        Assert.Equal(0, talk.Flg & Wylo1Scenario.ExchangePlayed);
        Assert.False(talk.FavouredAfter);
    }
}
