using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Dovan;

/// <summary>
/// Dovan's sixth event. After his third, on a night of a loop with a bug dealt where three or more awake people claim
/// to be the engineer and no claim is certain (neither Dovan's nor the player's among them), a Dovan who likes and
/// trusts the player and can call for freezing them all waits in private room 4 and teaches the player that call.
/// Either answer leads to his lesson: the skill, 50 experience and his mark; agreeing warms him, calling it cruel cools
/// him. Going on without answering repeats his question.
/// </summary>
public class Dovan6Scenario : DovanRoomEvent
{
    public const int Skill = (int)Setting.SkillList.sk_Logic_Roller;

    /// <summary>The player's bit of the skill this talk teaches.</summary>
    public const ulong SkillBit = 1UL << Skill;

    /// <summary>How many awake engineer claims it takes.</summary>
    public const int Claims = 3;

    public override void SetParam(int sid)
    {
        RoomHeader(sid, saf_AfterBugDone, 0.35f);
        UseText(static rs => rs.scenarioDovanText, sheet: 5, pos: 1, always: V);
        ulong room = States(gs_AtPlace);

        RoomPlacement(0);
        Arrival(1, static s => s.Say(2, 0, s.P, Me).Wait(0.5f).Music("bgm03", 0f, 1f).TextWait()
            .Say(3, 4, s.P, Me, W | N).Say(4, 0, s.P, Me, W | N).Say(5, 0, s.P, Me, W | N | C).Say(6, 1, s.P, Me, W | N)
            .Say(7, 4, s.P, Me, W | N).Say(8, 1, s.P, Me, N));
        Prompt(9, static s => s.Say(10, 1, s.P, Me, W | N).Say(11, 0, s.P, Me, W | N).Say(12, 1, s.P, Me, N));

        // 3, 4: the answers; the lesson follows either.
        Act(room, label: 13, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0,
            select: CommandOnRoomTest(0f),
            scene: static s => s.Say(14, 0, Me, s.P, W | C).Say(15, 6, s.P, Me, W).Say(16, 4, s.P, Me, N),
            doAfter: static (ref scenarioData sd, ref actionData _) => TowardPlayer(sd.mainP, 0f, 0.3f, 0.1f));
        Act(room, label: 17, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0,
            select: CommandOnRoomTest(0f),
            scene: static s => s.Say(18, 0, Me, s.P, W | C).Say(19, 2, s.P, Me, W).Say(20, 5, s.P, Me, W | N)
                .Say(21, 1, s.P, Me, N),
            doAfter: static (ref scenarioData sd, ref actionData _) => TowardPlayer(sd.mainP, 0f, -0.3f, -0.075f));

        // 5: the lesson and the skill.
        Act(room, label: 22, needs: Bit(2), forbids: ~(af_Done | Bit(2)), sets: Bit(3), clears: 0,
            select: OnRoomTest(1f),
            scene: static s =>
            {
                FadeOut(s.Say(23, 0, s.P, Me, W | N).Say(24, 6, s.P, Me, W | N), wait: 0.5f)
                    .Do(static () => G.chara[Me].allFlg |= SkillBit, endFrame: false)
                    .Info(25, 1)
                    .WaitFade(true, true, 40002)
                    .Notice(26, 3);
                G.baseData.gainExp += 50;
                G.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                if (gd.IsSeat(sd.mainP)) gd.chara[sd.mainP].allFlg |= Mark(SixthMark);
                RoomSceneEnds(ref sd);
            },
            finish: static () =>
            {
                G.forwardNext = true;
                G.SetState(gs_SelectEngineer);
            });
    }

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int dovan = Seat(gd, DovanId);
        if (dovan < 0 || gd.baseData.yakuNum[(int)Y.y_Fox] == 0) return false;
        if (!KeenOnThePlayer(gd, dovan, 0f, 0.4f) || !Marked(gd, dovan, ThirdMark)) return false;
        if (!Ravud.HaveSkill(dovan, Skill)) return false;
        return EngineerClaimsInDoubt(gd, dovan);
    }

    public override float GetRate(GameData gd, ref scenarioData sd) => 2f;

    /// <summary>
    /// Three or more awake engineer claims, neither Dovan's nor the player's, and none of the loop's engineer claims
    /// (awake or not) certain.
    /// </summary>
    public static bool EngineerClaimsInDoubt(GameData gd, int dovan)
    {
        int engineer = (int)Y.y_Uranai;
        if (gd.yakuCOAliveNum[engineer] < Claims) return false;
        if (gd.chara[dovan].p_yaku == engineer || gd.chara[Me].p_yaku == engineer) return false;
        int n = Math.Min(gd.baseData.totalNum, gd.chara.Count);
        for (int s = 0; s < n; s++)
            if (gd.chara[s].p_yaku == engineer && s < gd.rate.Count && gd.rate[s] >= 1f) return false;
        return true;
    }
}
