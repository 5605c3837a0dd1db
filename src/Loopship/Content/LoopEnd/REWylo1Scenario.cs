using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>
/// The loop-end scene of Wylo, on the crew, after the crew won; the player may be human or the AC adherent. In a
/// corridor he talks to the player: his first line knows an adherent, his second names the one person frozen on the
/// last day. Its close marks his record with bit 32; his love toward the player rises.
/// </summary>
public class REWylo1Scenario : LoopEndScenario
{
    /// <summary>The mark his record gets when the scene closes.</summary>
    public const ulong ClosedMark = 1UL << 32;

    public override void SetParam(int _id)
    {
        Family(37, sheet: 1, priority: -4000, generic: false, selMain: Chara(Wylo), eatMain: 0.15f, rateWhenBegun: 2f);
        Kit!.Always = V;
    }

    protected override bool HasScript => true;

    protected override bool Opens(GameData gd) =>
        (PlayerHuman(gd) || PlayerIs(gd, Y.y_Kyojin)) &&
        Present(gd, Wylo) &&
        CharaHuman(gd, Wylo) &&
        Outcome(Ravud.end_CrewWin);

    /// <summary>The one seat put to cold sleep on the current day, or -1 when none or more than one was.</summary>
    public static int FrozenToday(GameData gd)
    {
        var img = gd.baseData;
        int n = Math.Min(Math.Min((int)img.totalNum, gd.chara.Count), img.shokeiList.Length), found = -1;
        for (int seat = 0; seat < n; seat++)
        {
            if (img.shokeiList[seat] + 1 != img.day) continue;
            if (found >= 0) return -1;
            found = seat;
        }
        return found;
    }

    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        var gd = Data.gd;
        var s = Scene(sd, ad).At(1);
        int wylo = s.P;
        int first = PlayerIs(gd, Y.y_Kyojin) ? 3 : 4;
        int frozen = FrozenToday(gd);
        s.Opening(32, wylo, 1)
            .FadeInWait()
            .Music("bgm18", 1f, 0.6f)
            .Say(first, 0, wylo, Me, W | N | C);
        if (frozen >= 0) s.Say(5, 0, wylo, Me, W, Me, frozen);
        else s.Say(6, 0, wylo, Me, W);
        s.FadeMusic(-1f, 0.7f, 1f)
            .Say(7, 3, wylo, Me, W | N)
            .FadeMusic(-1f, 0.6f, 0.75f)
            .Say(8, 1, wylo, Me, W | N)
            .FadeMusic(-1f, 0.4f, 1f)
            .Wait(0.01f, false)
            .ClosingFade(0.7f, 0)
            .Wait(0.3f)
            .ClosingDialog(9, 1)
            .FadeMusic(-1f, 0f, 2.5f, true)
            .Wait(0.5f)
            .HandBack();
    }

    /// <summary>Wylo warms to the player (taken every time the scene completes).</summary>
    protected override void AfterPlay(ref scenarioData sd, ref actionData ad) => Data.gd.ChangeLove(ad.mainP, 0, 0.1f);

    public override void Close(GameData gd, ref scenarioData sd)
    {
        if (LoopSteps.IsSeat(gd, sd.mainP)) gd.chara[sd.mainP].allFlg |= ClosedMark;
        base.Close(gd, ref sd);
    }
}
