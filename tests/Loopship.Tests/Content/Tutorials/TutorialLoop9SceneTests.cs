using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>The ninth loop through the scene fixture: the morning around Wylo, Fenna's suspicion and the follow-up.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialLoop9SceneTests
{
    private const string Class = nameof(TutorialLoop9Scenario);
    private const int Sid = 24;

    private static int Seat(GameData gd, int id) => TutorialFrame.SeatOf(gd, id);

    /// <summary>Fenna's trust in Wylo, her own and the one she shows.</summary>
    private static (float Inside, float Public) Trust(GameData gd)
    {
        var fenna = gd.chara[Seat(gd, TutorialLoop9Scenario.FennaId)];
        int wylo = Seat(gd, TutorialLoop9Scenario.WyloId);
        return (fenna.i_trust[wylo], fenna.p_trust[wylo]);
    }

    /// <summary>Whether the message log holds a line with this text (the lines of the current scene included).</summary>
    private static bool Logged(string text)
        => MessageLog.mesLogText.Concat(MessageLog.mesLogText_now).Any(l => l.Replace("\n", "").Contains(text.Replace("\n", "")));

    // the player's picks in the first phase (3 Fenna's suspicion, 4 the answer to her, -1 going on), reloaded at the
    // morning's save? -> who took the suspicion (the player or Fenna) and the answer (the player or Pyrel)
    [Theory]
    [InlineData(new int[0], false, TutorialLoop9Scenario.FennaId, TutorialLoop9Scenario.PyrelId)]
    [InlineData(new[] { 3 }, true, 0, TutorialLoop9Scenario.PyrelId)]
    [InlineData(new[] { 3, 4 }, false, 0, 0)]
    [InlineData(new[] { -1, 4 }, true, TutorialLoop9Scenario.FennaId, 0)]
    public void Fenna_suspects_Wylo_in_the_first_phase_and_brings_the_AC_adherent_in(int[] picks, bool reload, int suspicionBy, int answerBy)
    {
        using var f = new SceneFixture(Class);
        MessageLog.ClearLog();
        var rs = () => Data.sp!.m_rs!;
        bool? markedAtHerLine = null;
        (float Inside, float Public)? trustBefore = null, trustAfter = null;
        int lastPhase = 0;
        // Fenna's claimed role as her entry is logged (she may claim a role later in the day).
        int? claimAtLog = null;
        f.Session.Play.Player = _ =>
        {
            var gd = f.Gd;
            if (claimAtLog is null && gd.nissiList.Any(n => n.sid == Sid && n.aid == 3))
                claimAtLog = gd.chara[Seat(gd, TutorialLoop9Scenario.FennaId)].p_yaku;
            if (gd.baseData.state == GameData.gs_Discussion)
            {
                trustBefore ??= Trust(gd);
                lastPhase = gd.baseData.phase;
                if ((gd.sceOn.Single(r => r.id == Sid).flg & TutorialLoop9Scenario.ExchangeOver) != 0)
                    trustAfter ??= Trust(gd);
            }
            if (markedAtHerLine is null && Logged(rs().GetScenarioTutorialText(9, 18, -1)[..20]))
                markedAtHerLine = (gd.baseData.sce_all_flg & TutorialLoop9Scenario.AdherentKnown) != 0;
        };
        f.Until = gd => gd.baseData.state != GameData.gs_Discussion ? gd.baseData.state > GameData.gs_Revote || gd.baseData.day > 1
            : gd.baseData.phase >= 3;
        f.Play(picks, reload, 15000);
        var g = f.Gd;
        int fenna = Seat(g, TutorialLoop9Scenario.FennaId), wylo = Seat(g, TutorialLoop9Scenario.WyloId);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, f.Ran);
        Assert.Equal((Seat(g, suspicionBy), Seat(g, answerBy)), (f.RanBy[3].Seat, f.RanBy[4].Seat));
        Assert.True(markedAtHerLine, "the adherent's mark was not set before Fenna's line");
        Assert.NotEqual(0UL, g.baseData.sce_all_flg & TutorialLoop9Scenario.AdherentKnown);
        // The suspicion is Fenna's whoever took it: her log entry, her trust in Wylo.
        var e = Assert.Single(g.nissiList, n => n.sid == Sid && n.aid == 3);
        Assert.Equal((1, fenna + 16 * (claimAtLog ?? g.chara[fenna].p_yaku), 255, wylo), ((int)e.kakushi, (int)e.talkerP, (int)e.mainP, (int)e.tgtP));
        Assert.True(trustAfter!.Value.Inside <= trustBefore!.Value.Inside
                    && trustAfter.Value.Public <= Math.Min(trustBefore.Value.Public, 0.45f) + 0.0001f
                    && trustAfter.Value.Public < trustBefore.Value.Public,
            "Fenna's trust in Wylo: " + trustBefore + " to " + trustAfter);
        Assert.NotEqual(0, g.sceOn.Single(r => r.id == Sid).flg & TutorialLoop9Scenario.ExchangeOver);
        // The answer: the player's own line or Pyrel's.
        Assert.Equal(answerBy == 0, Logged(rs().GetScenarioTutorialText(9, 21, -1)));
        Assert.Equal(answerBy != 0, Logged(rs().GetScenarioTutorialText(9, 22, -1)));
        Assert.True(lastPhase >= 1);
        Assert.Equal((int)Y.y_Murabito, g.chara[0].i_yaku);
        Assert.Equal(wylo, g.sceOn.Single(r => r.id == Sid).mainP);
    }
}
