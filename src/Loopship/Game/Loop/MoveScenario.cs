using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;

namespace Loopship.Game.Loop;

/// <summary>
/// Free time's move: when a phase of <c>gs_FreeTime</c> places nobody more, it opens the move map, from which the
/// player walks to a place that someone holds. It also owns the free-time mechanics the talks, the night visits and
/// the character events share: the placement draw and the ends of free time that nothing else would reach.
/// </summary>
public class MoveScenario : LoopScenario
{
    /// <summary>The free-time places: 5 to 30 (0..4 are other screens' pictures, 31 and 32 corridors of scenes).</summary>
    public const int FirstFreePlace = 5, LastFreePlace = 30;

    /// <summary>The player's own room.</summary>
    public const int OwnRoom = 6;

    /// <summary>A byte of <c>placeUsed</c> for a place nobody holds.</summary>
    public const byte Free = 255;

    /// <summary>Open-record mark of a free-time scenario that has placed its person tonight (cleared by every selection).</summary>
    public const ushort sof_Placed = sof_PassMark;

    /// <summary>Set in the move action's <c>type</c> when the map would list no place: free time ends instead.</summary>
    private const int NoPlaceListed = 1;

    private static readonly List<byte> s_places = new(96);

    public override void SetParam(int _id)
    {
        Header(_id, absolute: true, canOpenByState: States(GameData.gs_Night),
            shouldCloseByState: States(GameData.gs_Morning));
        Act(States(GameData.gs_FreeTime), needs: af_First | af_Retry, forbids: MoveOnForbids, sets: 0, clears: af_First,
            needSelect: -1, forceForward: true, name: LoopSteps.BaseText(7, 0), select: PowerOne,
            doIt: static (ref GameData.scenarioData _, ref GameData.actionData ad) =>
            {
                var gd = Data.gd;
                if (!AnyPlaceListed(gd))
                {
                    // Nothing to walk to: the map would list no place and wait for a choice that cannot come.
                    ad.type = NoPlaceListed;
                    gd.forwardNext = true;
                    return;
                }
                gd.forwardNext = false;
                QueueMap();
            },
            finAtHere: static (ref GameData.scenarioData _, ref GameData.actionData ad) =>
            {
                var gd = Data.gd;
                gd.forwardNext = true;
                if (ad.type == NoPlaceListed) gd.SetState(GameData.gs_SelectEngineer);
            });
        // A place or the own room where no scenario offers its meeting: free time ends instead of idling there.
        Act(States(GameData.gs_AtPlace, GameData.gs_MyRoomVisit), needs: af_First | af_Retry, forbids: MoveOnForbids,
            sets: 0, clears: af_First, needSelect: -1, forceForward: true, name: LoopSteps.BaseText(7, 1),
            select: PowerOne,
            doIt: static (ref GameData.scenarioData _, ref GameData.actionData _) => Data.gd.forwardNext = true,
            finAtHere: static (ref GameData.scenarioData _, ref GameData.actionData _) => EndFreeTime(Data.gd));
    }

    /// <summary>The music, the map's textures, the map behind a black cover (with the scene layers cleared), the cover faded.</summary>
    private static void QueueMap()
    {
        var sp = Data.sp;
        sp.AddScript(_ =>
        {
            sp.m_soundManager?.PlayBgm("bgm13", 0f, 0.9f, -1, true);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        LoopSteps.QueueLoad("base_bg");
        LoopSteps.QueueLoad("move");
        sp.AddScript(_ =>
        {
            sp.SetColorScreen(LoopSteps.Black, LoopSteps.Cover);
            sp.RemoveScreen(LoopSteps.BgLayer);
            sp.RemoveScreen(LoopSteps.CharaLayer);
            sp.RemoveScreen(LoopSteps.MessageLayer);
            sp.SetScreen(Setting.Screen.s_Move2, LoopSteps.PhaseScreenLayer, true, false, -1);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        LoopSteps.QueueUncover(0.4f);
    }

    /// <summary>True when some place 0..32 is held, so the move map lists it.</summary>
    public static bool AnyPlaceListed(GameData gd)
    {
        foreach (byte b in gd.placeUsed)
            if (b != Free) return true;
        return false;
    }

    /// <summary>
    /// The placement draw of one person: the free places 5..30 the person does not hate, a liked place three times,
    /// one uniform pick; -1 when none is left.
    /// </summary>
    public static int DrawPlace(GameData gd, int seat)
    {
        if (!LoopSteps.IsSeat(gd, seat)) return -1;
        int cid = gd.chara[seat].id;
        if ((uint)cid >= (uint)Data.Chara.Length) return -1;
        ulong like = Data.Chara[cid].likePlace, hate = Data.Chara[cid].hatePlace;
        s_places.Clear();
        bool odd = false;
        for (int p = FirstFreePlace; p <= LastFreePlace; p++)
        {
            if (gd.placeUsed[p] != Free || ((hate >> p) & 1) != 0) continue;
            s_places.Add((byte)p);
            if (((like >> p) & 1) != 0)
            {
                s_places.Add((byte)p);
                s_places.Add((byte)p);
            }
            if (p is 14 or 20 or 21 or 23) odd = true;
        }
        if (odd)
        {
            foreach (byte p in s_places)
                if (p is 14 or 20 or 21 or 23) DevLog.Write("その場所[ " + p + " ]はダメ！！");
        }
        if (s_places.Count == 0) return -1;
        return s_places[Util.GetRand(s_places.Count)];
    }

    /// <summary>
    /// The end of free time from a place: the night choices next, the arrival's flash and name banner faded away
    /// where they still stand (a place where nobody waits never revealed its scene), the scene faded into a copy at
    /// 50002, the place picture released.
    /// </summary>
    public static void EndFreeTime(GameData gd)
    {
        var sp = Data.sp;
        gd.forwardNext = true;
        gd.SetState(GameData.gs_SelectEngineer);
        sp.AddScript(static _ =>
        {
            FadeLoaderCopies();
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        sp.WaitFade(LoaderCopies, true, true);
        sp.SetFadeScreen(new uint[] { LoopSteps.BgLayer, LoopSteps.CharaLayer, LoopSteps.MessageLayer }, LoopSteps.SceneFade,
            0.25f, 0, false, true, true);
        sp.UnloadPlace();
        sp.WaitFade(new uint[] { LoopSteps.SceneFade }, true, true);
    }

    /// <summary>Starts 0.3 s fade-outs of the loader copies at 50001 and 50002 (those that stand there).</summary>
    public static void FadeLoaderCopies()
    {
        var sb = Data.sp.m_sb;
        if (sb.TryGetValue(LoopSteps.CoverFade, out var a)) a.SetFade(0.3f, 0f, 0);
        if (sb.TryGetValue(LoopSteps.SceneFade, out var b)) b.SetFade(0.3f, 0f, 0);
    }

    public static readonly uint[] LoaderCopies = { LoopSteps.CoverFade, LoopSteps.SceneFade };
}
