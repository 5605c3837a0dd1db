using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;

namespace Loopship.Game.Discussion;

// The way to the vote: the vote call of the last phase (11), and on a silent day the vote proposal (25), the player's
// answer that opens the vote at once (26) and the skip to the last phase (27).
public sealed partial class RavudNormalScenario
{
    public const uint WhiteLayer = 50000, WhiteFadeLayer = 50001, VoteLayer = 40;

    private static readonly uint[] DiscussionLayers = { Staging.BgLayer, Staging.CharaLayer, Staging.MessageLayer };
    private static readonly uint[] WhiteFadeOnly = { WhiteFadeLayer };
    private static readonly uint[] WhiteOnly = { WhiteLayer };

    // ---- 11: the vote call -------------------------------------------------------------------------------------

    /// <summary>The vote screen is up: the vote is under way, nobody calls it again until it has set the next state.</summary>
    private static bool Voting => Data.sp?.m_sb.ContainsKey(VoteLayer) == true;

    private void VoteCallSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        if (Voting) return;
        ad.canPlayUser = (ushort)(gd.peopleFlg[0] & ~gd.peopleFlg[6]);
        _walk.Clear();
        for (int s = FirstSpeaker; s < Seats; s++)
        {
            if (!Has(ad.canPlayUser, s)) continue;
            var p = new Persona(s);
            _walk.Add(s, -1, (1.01f - Ravud.GetYokushi(s, 0.1f)) * 100f * (0.5f * (1f - p.Lg) + 0.5f * p.Pl), 0);
        }
        DrawSpeakerOnly(ref ad);
    }

    /// <summary>The draw of the vote call and the proposal: only the speaker and the power are taken.</summary>
    private void DrawSpeakerOnly(ref GameData.actionData ad)
    {
        if (_walk.Count == 0)
        {
            ad.power = CandidateWalk.PlayerMay(ad) ? 0f : -1f;
            return;
        }
        var pick = _walk.Draw();
        ad.power = _walk.Sum;
        ad.mainP = pick.main;
    }

    private void VoteCallDoIt(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int m = ad.mainP;
        if (!IsSeat(m)) return;
        Spoke(m);
        var line = Line(m, static c => c.t_tohyo_mae, "t_tohyo_mae", 0);
        Data.gd.GainHate(m, 0.1f);
        Staging.Statement(m, -1, line, Staging.PlayerStage.Nobody);
        QueueVoteScreen();
        sd.flg = (ushort)(sd.flg & ~sof_VoteProposed);
    }

    /// <summary>
    /// After the call's line: the vote music starts softly, the player presses on, the scene fades away over white,
    /// the vote screen opens under the white and the white fades out.
    /// </summary>
    private static void QueueVoteScreen()
    {
        var sp = Data.sp;
        if (sp == null) return;
        sp.AddScript(_ =>
        {
            sp.m_soundManager?.PlayBgm("bgm00", 2.5f, 0.2f, -1, true);
            return true;
        }, ScriptParser.Script.EndAtOnce, true);
        sp.WaitText(Staging.MessageLayer, "test", true);
        sp.AddScript(_ =>
        {
            sp.m_soundManager?.FadeBgm(-1f, 1f, 1f, false, -1);
            sp.SetColorScreen(0xFFFFFFFFu, WhiteLayer, -1);
            return true;
        }, ScriptParser.Script.EndAtOnce, true);
        sp.SetFadeScreen(DiscussionLayers, WhiteFadeLayer, 0.25f, 0, false, true, true);
        sp.WaitFade(WhiteFadeOnly, true, false);
        sp.LoadTexture("vote");
        sp.WaitLoad();
        sp.AddScript(_ =>
        {
            sp.SetScreen(Setting.Screen.s_Vote, VoteLayer, true, false, -1);
            return true;
        }, ScriptParser.Script.EndAtOnce, true);
        sp.SetFadeScreen(WhiteOnly, WhiteFadeLayer, 0.25f, 0, true, true, true);
    }

    // ---- 25: the vote proposal ----------------------------------------------------------------------------------

    private void ProposalSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        if ((sd.flg & sof_VoteProposed) != 0 || gd.actionsDid.Count != 0) return;
        ad.canPlayUser = (ushort)(gd.peopleFlg[0] & ~gd.peopleFlg[6]);
        _walk.Clear();
        for (int s = FirstSpeaker; s < Seats; s++)
        {
            if (!Has(ad.canPlayUser, s)) continue;
            var p = new Persona(s);
            _walk.Add(s, -1, (1.01f - Ravud.GetYokushi(s, 0.1f)) * 100f * (0.45f * (1f - p.So) + 0.25f * p.Ne + 0.3f * (1f - p.Pl)), -1);
        }
        if (_walk.Count == 0) return;
        DrawSpeakerOnly(ref ad);
    }

    private void ProposalDoIt(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int m = ad.mainP;
        if (!IsSeat(m)) return;
        Spoke(m);
        var line = Line(m, static c => c.t_tohyo_go, "t_tohyo_go", Math.Max(ad.type, 0));
        Data.gd.GainHate(m, 0.1f);
        Staging.Statement(m, -1, line, Staging.PlayerStage.Nobody);
    }

    private void ProposalAfter(ref GameData.scenarioData sd, ref GameData.actionData ad) => sd.flg |= sof_VoteProposed;

    // ---- 26: the player calls the vote ----------------------------------------------------------------------------

    private void PlayerVoteSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (Voting) return;
        ad.mainP = 0;
        ad.canPlayUser = 1;
        ad.power = 0f;
    }

    private void PlayerVoteDoIt(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        Spoke(0);
        var line = SpokenLine.Of(Row(63));
        Data.gd.GainHate(0, 0.1f);
        Staging.Statement(0, -1, line, Staging.PlayerStage.Nobody);
        QueueVoteScreen();
        sd.flg = (ushort)(sd.flg & ~sof_VoteProposed);
    }

    // ---- 27: the skip to the last phase ---------------------------------------------------------------------------

    private void SkipSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if ((sd.flg & sof_VoteProposed) != 0 && Data.gd.actionsDid.Count == 0) ad.power = 1f;
    }

    private void SkipDoIt(ref GameData.scenarioData sd, ref GameData.actionData ad) => Data.gd.forwardNext = true;

    private void SkipAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var img = Data.gd.baseData;
        img.phase = img.phaseMax;
        Data.gd.forwardNext = true;
    }
}
