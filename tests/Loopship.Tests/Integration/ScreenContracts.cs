using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Integration;

/// <summary>
/// Stands in, in headless runs, for the screens of the loop whose classes have not landed yet: while such a kind is
/// unregistered it opens as a plain screen, and this player does what that screen's contract says once the engine
/// waits on it with the script queue empty: the move map's decision, the own room's rest, the target selection, the
/// role result's read, the result screen's next loop. Each stand-in steps aside by itself once its real screen is
/// registered. Choices draw from the seeded random source.
/// </summary>
internal sealed class ScreenContracts
{
    private readonly GameSession _session;

    public ScreenContracts(GameSession session) => _session = session;

    /// <summary>How many times each stand-in acted, by screen kind.</summary>
    public Dictionary<Setting.Screen, int> Played { get; } = new();

    /// <summary>When set, the result screen's stand-in hands the next loop to this instead of the contract's own steps.</summary>
    public Action<GameData>? NextLoop { get; set; }

    /// <summary>The outcome the result screen's stand-in saw (<c>CheckEnd</c> while the engine was stopped), per loop.</summary>
    public List<int> Outcomes { get; } = new();

    private static ScriptParser Sp => Data.sp;

    private Screen? _resultSeen;

    /// <summary>A plain screen at <paramref name="layer"/> standing for <paramref name="kind"/>, which has no class yet.</summary>
    private static bool StandsIn(Setting.Screen kind, uint layer)
        => !ScreenFactory.IsRegistered(kind) && Sp.m_sb.TryGetValue(layer, out var s) && s.GetType() == typeof(Screen);

    /// <summary>The last action done in this phase, when it is action <paramref name="aid"/> of scenario <paramref name="sid"/> (-1 any).</summary>
    private static bool LastDone(GameData gd, int sid, int aid, out GameData.actionData last)
    {
        last = default;
        if (gd.actionsDid.Count == 0) return false;
        last = gd.actionsDid[^1];
        if ((uint)last.scenarioNum >= (uint)gd.sceOn.Count || gd.sceOn[last.scenarioNum].id != sid) return false;
        return aid < 0 || last.id == aid;
    }

    /// <summary>The player's own night choice waits on the target screen (a kind with no class opens nothing).</summary>
    private static bool TargetWaits(GameData gd, out int kind)
    {
        kind = -1;
        if (ScreenFactory.IsRegistered(Setting.Screen.s_SelectTgt)) return false;
        int sid = gd.baseData.state switch
        {
            GameData.gs_SelectEngineer => 4, GameData.gs_SelectAttack => 6, GameData.gs_SelectGuardian => 5,
            GameData.gs_SelectFake => 7, _ => -1,
        };
        if (sid < 0 || !LastDone(gd, sid, -1, out var last)) return false;
        kind = last.type;
        return sid == 7 ? kind is 3 or 4 : kind is >= 0 and <= 2;
    }

    /// <summary>Looks once per frame; true when a stand-in acted.</summary>
    public bool Step()
    {
        var gd = _session.Gd;
        // The real result screen takes the next loop by keys; its outcome is noted once per screen.
        if (gd.baseData.state == GameData.gs_Result && Sp.m_sb.TryGetValue(100, out var shown)
            && shown is Loopship.Screens.InGame.ResultScreen result && !ReferenceEquals(result, _resultSeen))
        {
            _resultSeen = result;
            Outcomes.Add(result.resultType);
            Count(Setting.Screen.s_Result);
            return false;
        }
        if (Sp.scriptQueue.Count != 0) return false;
        int state = gd.baseData.state;
        if (state == GameData.gs_Result && gd.seState == GameData.ScenarioState.ss_none
            && !ScreenFactory.IsRegistered(Setting.Screen.s_Result))
            return Result(gd);
        if (gd.seState != GameData.ScenarioState.ss_wait) return false;
        switch (state)
        {
            // The map of free time, or of a scene that took the free time over and left the player on it.
            case GameData.gs_FreeTime or GameData.gs_FreeTimeScene when StandsIn(Setting.Screen.s_Move2, 100):
                return Move(gd);
            case GameData.gs_MyRoomVisit when StandsIn(Setting.Screen.s_MyRoom, 50):
                Sp.RemoveScreen(50);
                gd.forward = gd.forwardNext = true;
                gd.SetState(GameData.gs_SelectEngineer);
                return Count(Setting.Screen.s_MyRoom);
            case GameData.gs_SelectEngineer or GameData.gs_SelectAttack or GameData.gs_SelectGuardian or GameData.gs_SelectFake
                when !gd.forward && TargetWaits(gd, out int kind):
                return Target(gd, kind);
            case GameData.gs_Morning when !gd.forward && gd.baseData.day >= 2 && !ScreenFactory.IsRegistered(Setting.Screen.s_Yakukekka)
                                          && LastDone(gd, 3, 0, out _):
                Sp.RemoveScreen(100);
                gd.forward = true;
                return Count(Setting.Screen.s_Yakukekka);
        }
        return false;
    }

    private bool Count(Setting.Screen kind)
    {
        Played[kind] = Played.GetValueOrDefault(kind) + 1;
        return true;
    }

    /// <summary>The move map's decision: one listed place drawn, the place stored, the state set.</summary>
    private bool Move(GameData gd)
    {
        var listed = new List<int>();
        for (int p = 0; p < gd.placeUsed.Length; p++)
            if (gd.placeUsed[p] != 255) listed.Add(p);
        if (listed.Count == 0) return false;
        int place = listed[Util.GetRand(listed.Count)];
        Sp.RemoveScreen(100);
        gd.forward = gd.forwardNext = true;
        Sp.LoadPlace((byte)place, true);
        if (place == 6 && gd.placeUsed[6] < 128) gd.SetState(GameData.gs_MyRoomVisit);
        else gd.SetState(GameData.gs_AtPlace);
        return Count(Setting.Screen.s_Move2);
    }

    /// <summary>The target screen of the running action's kind; the chosen seat (and result) in the mailbox.</summary>
    private bool Target(GameData gd, int kind)
    {
        var seat0 = gd.chara[0];
        int earlier = 0;
        for (int d = 0; d < gd.baseData.day - 1 && d < seat0.yaku_rireki.Count; d++)
            foreach (byte b in seat0.yaku_rireki[d]) earlier |= 1 << (b & 0x0F);
        var offered = new List<int>();
        for (int s = 1; s < gd.chara.Count; s++)
        {
            if (gd.chara[s].doa != 0) continue;
            if ((kind == 0 || kind == 3) && (earlier & (1 << s)) != 0) continue;
            if (kind == 2 && gd.chara[s].i_yaku == (int)Y.y_Ravud) continue;
            offered.Add(s);
        }
        if (kind == 4)
        {
            int day = gd.baseData.day;
            for (int s = 0; s < gd.chara.Count; s++)
                if (gd.baseData.shokeiList[s] != 255 && gd.baseData.shokeiList[s] + 1 == day)
                    seat0.yaku_rireki[day - 1].Add((byte)(s + 16 * Util.GetRand(2)));
        }
        else if (offered.Count > 0)
        {
            Sp.select[0] = offered[Util.GetRand(offered.Count)];
            if (kind == 3) Sp.select[1] = Util.GetRand(2);
        }
        Sp.RemoveScreen(100);
        Sp.UnloadTexture("select_tgt");
        Sp.UnloadPlace();
        gd.forward = true;
        return Count(Setting.Screen.s_SelectTgt);
    }

    /// <summary>The result screen's next loop: loop + 1, day 1, the set-up state, the save, the loop emptied, the engine restarted.</summary>
    private bool Result(GameData gd)
    {
        Outcomes.Add(Loopship.Game.Rules.Ravud.CheckEnd());
        Sp.RemoveScreen(100);
        Count(Setting.Screen.s_Result);
        if (NextLoop != null)
        {
            NextLoop(gd);
            return true;
        }
        gd.baseData.loop++;
        gd.baseData.day = 1;
        gd.SetState(GameData.gs_MakeLoop);
        Sp.AutoSave(60000);
        Sp.UnloadTexture("result");
        gd.ClearLoop();
        ScenarioEngine.MyStart();
        return true;
    }
}
