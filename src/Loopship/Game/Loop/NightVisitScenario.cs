using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;

namespace Loopship.Game.Loop;

/// <summary>
/// The pattern the night visits share: a visitor drawn when the scenario opens at nightfall, placed at a free place
/// as the night's first engagement (an event mark on the move map), met when the player walks there, and the end of
/// the visit that closes free time.
/// </summary>
public abstract class NightVisitScenario : LoopScenario
{
    /// <summary>Open-record mark: the meeting has begun and the player's answer is pending.</summary>
    public const ushort sof_VisitBegun = 0x4000;

    /// <summary>Action priority of a visit's placement: above every talk, so a visit is placed first.</summary>
    public const int PlacePriority = 5;

    /// <summary>The visit's header: night only, once the move map's room hint has been shown; the opening roll applies.</summary>
    protected void VisitHeader(int sid, int priority, uint visitors, ulong closeStates)
        => Header(sid, priority: priority, absolute: false, reduceHarapeko: 0.05f, canOpenByState: States(GameData.gs_Night),
            canOpenByAllFlg: GameData.saf_MoveRoomHintShown, openSceOnFlg: sof_Open, shouldCloseByState: closeStates,
            selMainFlg: visitors, peopleMainFlg: new[] { 0 }, eatMain: 0.1f);

    /// <summary>Open-record mark: the meeting took place.</summary>
    public const ushort sof_VisitDone = 0x2000;

    /// <summary>
    /// Action 0 of every visit: the visitor placed at a free place with an event mark. <paramref name="second"/>, when
    /// given, names the visit's second person (the offer's target, its weight its power; -1 offers nothing).
    /// </summary>
    protected void PlaceAction(string name, Func<GameData, int, (int seat, float power)>? second = null)
    {
        var pick = second;
        Act(States(GameData.gs_FreeTime), needs: af_First, forbids: AllButFirst, sets: 0, clears: af_First,
            priority: PlacePriority, needSelect: -1, forceForward: true, name: name,
            select: (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                var gd = Data.gd;
                int v = sd.mainP;
                if (gd.peopleFlg[5] != 0 || (sd.flg & (MoveScenario.sof_Placed | sof_VisitDone)) != 0 || !LoopSteps.Awake(gd, v)) return;
                if (gd.chara[v].place != MoveScenario.Free) return;
                float power = 100f;
                int tgt = -1;
                if (pick != null)
                {
                    (tgt, power) = pick(gd, v);
                    if (tgt < 0) return;
                }
                int place = MoveScenario.DrawPlace(gd, v);
                if (place < 0) return;
                ad.mainP = v;
                ad.targetP = tgt;
                ad.power = power;
                ad.type = place;
                if (tgt >= 0) sd.targetP = tgt;
            },
            doIt: static (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                var gd = Data.gd;
                int v = ad.mainP, place = ad.type;
                sd.flg |= MoveScenario.sof_Placed;
                if (ad.targetP >= 0) sd.targetP = ad.targetP;
                gd.peopleFlg[5] |= (ushort)(1 << v);
                gd.chara[v].place = (byte)place;
                gd.placeUsed[place] = (byte)(v + 128);
                gd.forwardNext = true;
            },
            finAtHere: GoOn);
    }

    /// <summary>The visitor stands at the player's place tonight.</summary>
    protected static bool Met(GameData gd, in GameData.scenarioData sd)
        => (sd.flg & MoveScenario.sof_Placed) != 0 && LoopSteps.IsSeat(gd, sd.mainP)
           && gd.chara[sd.mainP].place == gd.baseData.place;

    /// <summary>
    /// The meeting's opening: the scenario begun, the door, the scene behind the map's copies, the visitor's portrait,
    /// the visit's music.
    /// </summary>
    protected static void QueueMeeting(GameData gd, ref GameData.scenarioData sd, string music, float fadeIn)
    {
        var sp = Data.sp;
        ChangeSceOnFlg(gd, ref sd, sof_Begun);
        sp.WaitSec(0.45f, false);
        sp.PlaySeInScript("se_jidoudoa", 1f);
        sp.AddScript(_ =>
        {
            sp.RemoveScreen(LoopSteps.BgLayer);
            sp.RemoveScreen(LoopSteps.CharaLayer);
            sp.RemoveScreen(LoopSteps.MessageLayer);
            LoopSteps.OpenDayScreens();
            MoveScenario.FadeLoaderCopies();
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        sp.ShowChara(sd.mainP, 0, 1, LoopSteps.CharaLayer, false);
        sp.WaitFade(MoveScenario.LoaderCopies, true, true);
        sp.WaitSec(0.25f, true);
        sp.PlayBgmInScript(music, fadeIn, 0.85f, -1, true);
    }

    /// <summary>
    /// The visitor's lines of one <c>t_personal</c> entry in order, each after the player has read the one before;
    /// "{0}" is the player's name and "{1}" the second person's. A face above 99 marks the key line, handed to
    /// <paramref name="keyLine"/> before it is spoken.
    /// </summary>
    protected static void SpeakLines(GameData gd, int visitor, int entry, string second, Action? keyLine = null, int pos = 1)
    {
        var sp = Data.sp;
        int cid = gd.chara[visitor].id;
        var lists = (uint)cid < (uint)Data.Chara.Length ? Data.Chara[cid].t_personal : null;
        int count = lists != null && (uint)entry < (uint)lists.Count && lists[entry] != null ? lists[entry].Count : 0;
        if (count == 0) DevLog.Write("night visit: no lines in entry " + entry + " for character " + cid);
        for (int i = 0; i < count; i++)
        {
            if (i > 0)
            {
                sp.WaitText(LoopSteps.MessageLayer, "test", true);
                sp.HideInterface(LoopSteps.MessageLayer, true);
            }
            var line = LoopSteps.PersonalLine(cid, entry, i);
            line[0] = Util.FillPlaceholders(line[0], LoopSteps.PlayerName, second);
            if (int.TryParse(line[1], out int face) && face > 99) keyLine?.Invoke();
            sp.SetNormalSerifu(visitor, 0, pos, line, false, false, false, true);
        }
    }

    /// <summary>One of the player's lines from the night-visit table, "{1}" the other person's name.</summary>
    protected static void PlayerLine(int sheet, int row, int toward, string name)
    {
        string raw = Data.sp?.m_rs?.GetScenarioRERSText(sheet, row, -1) ?? "";
        int bar = raw.IndexOf('|');
        var line = bar < 0 ? new List<string> { raw, "0" } : new List<string> { raw[..bar], raw[(bar + 1)..] };
        line[0] = Util.FillPlaceholders(line[0], LoopSteps.PlayerName, name);
        Data.sp?.SetNormalSerifu(0, toward, 1, line, true, true, true, true);
    }

    /// <summary>A row of the night-visit table (no face).</summary>
    protected static string VisitText(int sheet, int row) => Data.sp?.m_rs?.GetScenarioRERSText(sheet, row, -1) ?? "";

    /// <summary>The end of a visit: the night choices next, the music faded out, the scene faded into 50002.</summary>
    protected static void EndVisit(GameData gd, float musicFade, float sceneFade)
    {
        var sp = Data.sp;
        gd.forwardNext = true;
        gd.SetState(GameData.gs_SelectEngineer);
        sp.FadeBgmInScript(-1f, 0f, musicFade, true, -1);
        sp.SetFadeScreen(new uint[] { LoopSteps.BgLayer, LoopSteps.CharaLayer, LoopSteps.MessageLayer }, LoopSteps.SceneFade,
            sceneFade, 0, false, true, true);
        sp.UnloadPlace();
        sp.WaitFade(new uint[] { LoopSteps.SceneFade }, true, true);
    }

    /// <summary>The name of a seat's character ("" for a bad seat).</summary>
    protected static string NameOf(GameData gd, int seat)
        => LoopSteps.IsSeat(gd, seat) && gd.chara[seat].id < Data.Chara.Length ? Data.Chara[gd.chara[seat].id].name ?? "" : "";
}
