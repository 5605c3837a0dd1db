using System.Text;
using Loopship.Core;

namespace Loopship.Game.State;

// Game states, person sets, death and cold-sleep queries, name lists, reports, the public log, the gallery
// registration, the lowest-bit lookup and the portrait position counter.
public partial class GameData
{
    // ---- game state numbers (stored in the save image; never renumber) ----
    public const int gs_MakeLoop = 0;
    public const int gs_PreStart = 1;
    public const int gs_Morning = 4;
    public const int gs_MorningScene = 5;
    public const int gs_Report = 7;
    public const int gs_Discussion = 8;
    public const int gs_Revote = 9;
    public const int gs_VoteScene = 15;
    public const int gs_VoteDecided = 16;
    public const int gs_VoteTie = 17;
    public const int gs_VoteTieAgain = 18;
    public const int gs_Night = 20;
    public const int gs_SelectEngineer = 21;
    public const int gs_SelectGuardian = 22;
    public const int gs_SelectAttack = 23;
    public const int gs_SelectFake = 24;
    public const int gs_EndScene = 26;
    public const int gs_NightScene = 27;
    public const int gs_FreeTime = 28;
    public const int gs_MyRoomVisit = 29;
    public const int gs_AtPlace = 30;
    public const int gs_FreeTimeScene = 31;
    public const int gs_EndAtMorning = 32;
    public const int gs_EndAtNight = 33;
    public const int gs_Result = 35;

    /// <summary>Number of state numbers (the phase table and <see cref="stateFlg"/> have this many entries).</summary>
    public const int StateNum = 64;

    /// <summary>States owned by one scenario at a time (5, 15, 26, 27, 31).</summary>
    public const ulong ExclusiveStateMask = 0x8C008020UL;

    /// <summary>States that make the engine run its scenario selection next cycle (0, 1, 4, 20, 32, 33, 35).</summary>
    public const ulong SelectionStateMask = 0xB00100013UL;

    /// <summary>Instance flag of the open scenario that owns an exclusive state.</summary>
    public const ushort sof_StateOwner = 0x20;

    public static bool IsExclusiveState(int num) => (uint)num < StateNum && ((ExclusiveStateMask >> num) & 1) != 0;

    public static bool IsSelectionState(int num) => (uint)num < StateNum && ((SelectionStateMask >> num) & 1) != 0;

    /// <summary>Switches the game state with no owning scenario.</summary>
    public void SetState(int num)
    {
        var none = new scenarioData { nullFlag = true };
        SetState(num, ref none);
    }

    /// <summary>
    /// Switches the game state: leaving an exclusive state drops <paramref name="sd"/>'s owner mark and the scene
    /// flag; entering one moves the owner mark to <paramref name="sd"/> and sets the scene flag; the state restarts
    /// at phase 0 with its phase count; a selection state requests a selection; night empties every place.
    /// A record with <c>nullFlag</c> set is ignored. State numbers of 64 or more are refused.
    /// </summary>
    public void SetState(int num, ref scenarioData sd)
    {
        if ((uint)num >= StateNum) return;
        if (IsExclusiveState(baseData.state))
        {
            if (!sd.nullFlag) sd.flg = (ushort)(sd.flg & ~sof_StateOwner);
            baseData.sce_flg &= ~sf_SceneState;
        }
        if (IsExclusiveState(num))
        {
            if (!sd.nullFlag)
            {
                for (int i = 0; i < sceOn.Count; i++)
                {
                    var o = sceOn[i];
                    o.flg = (ushort)(o.flg & ~sof_StateOwner);
                    sceOn[i] = o;
                }
                sd.flg |= sof_StateOwner;
            }
            baseData.sce_flg |= sf_SceneState;
        }
        baseData.state = (byte)num;
        stateFlg = 1UL << num;
        baseData.phase = 0;
        baseData.phaseMax = (byte)Setting.FinishPhaseList[num];
        if (IsSelectionState(num)) selScenario = true;
        if (num == gs_Night)
        {
            foreach (var seat in chara) seat.place = 255;
            Array.Fill(placeUsed, (byte)255);
            peopleFlg[5] = 0;
        }
        stateChanged = true;
    }

    /// <summary>
    /// What a store rebuilt from a save asks of the engine before its state plays on: every relation bias (the open
    /// scenarios' pins among them, which the save does not keep), the role probabilities (and with them every awake
    /// seat's aim, drawn again) and the vote candidates.
    /// </summary>
    public void RequestRebuildAfterLoad()
    {
        setBias = true;
        setAllBias = true;
        makeRate = true;
        clearKouho = true;
    }

    /// <summary>Rebuilds rows 0 (awake), 2 (attacked), 3 (cold-slept), 4 (missing) from the seats and clears row 6.</summary>
    public void RemakePeopleFlg()
    {
        peopleFlg[0] = peopleFlg[2] = peopleFlg[3] = peopleFlg[4] = peopleFlg[6] = 0;
        int n = Math.Min(chara.Count, 16);
        for (int s = 0; s < n; s++)
        {
            ushort bit = (ushort)(1 << s);
            switch ((Setting.Doa)chara[s].doa)
            {
                case Setting.Doa.doa_Seizon: peopleFlg[0] |= bit; break;
                case Setting.Doa.doa_Kamare: peopleFlg[2] |= bit; break;
                case Setting.Doa.doa_Shokei: peopleFlg[3] |= bit; break;
                case Setting.Doa.doa_Fumei: peopleFlg[4] |= bit; break;
            }
        }
    }

    /// <summary>The next portrait position 0, 1 or 2.</summary>
    public int GetNextPos()
    {
        pos = (pos + 1) % 3;
        return pos;
    }

    /// <summary>
    /// The names of the seats in <paramref name="personFlg"/>, in seat order, as seat <paramref name="cid"/> speaks
    /// them (each with its form of address), joined for the current language: in Japanese by the joining text, in
    /// English by ", " and " and " (or " or ") before the last, in Chinese by "，" and "和" before the last. In Japanese and Chinese a break mark follows each joining word, so that a line the list fills
    /// breaks between names (<see cref="PhraseLines"/>). "" for an invalid speaker or an empty set.
    /// </summary>
    public string GetNameList(int cid, long personFlg, string tunagiStr) =>
        GetNameList(cid, unchecked((ulong)personFlg), tunagiStr);

    public string GetNameList(int cid, ulong personFlg, string tunagiStr)
    {
        if (!IsSeat(cid)) return "";
        string keisho = Data.Chara[chara[cid].id].t_keisho ?? "";
        int n = Math.Min(chara.Count, 64);
        int count = 0;
        for (int s = 0; s < n; s++)
            if (((personFlg >> s) & 1) != 0) count++;
        if (count == 0) return "";
        var sb = new StringBuilder();
        int k = 0;
        for (int s = 0; s < n; s++)
        {
            if (((personFlg >> s) & 1) == 0) continue;
            if (k > 0)
            {
                switch (Setting.language)
                {
                    case 1:
                        sb.Append(k == count - 1 ? (tunagiStr == " or " ? " or " : " and ") : ", ");
                        break;
                    case 2:
                        sb.Append(k == count - 1 ? "和" : "，");
                        break;
                    default:
                        sb.Append(tunagiStr);
                        break;
                }
                // A line may break after a joining word, never inside a name (see PhraseLines).
                if (Setting.language != 1) sb.Append(PhraseLines.Mark);
            }
            sb.Append(Data.Chara[chara[s].id].name).Append(keisho);
            k++;
        }
        return sb.ToString();
    }

    /// <summary>Seats attacked (any day with -1, else the night of <paramref name="day"/>).</summary>
    public int GetDeadNum(int day) => Util.Count16(GetDeadFlg(day));

    /// <summary>Seats cold-slept (any day with -1, else on <paramref name="day"/>).</summary>
    public int GetShokeiNum(int day) => Util.Count16(GetShokeiFlg(day));

    public ushort GetDeadFlg(int day) => DayFlg(baseData.deadList, day);

    public ushort GetShokeiFlg(int day) => DayFlg(baseData.shokeiList, day);

    private ushort DayFlg(byte[] list, int day)
    {
        int n = Math.Min(Math.Min(baseData.totalNum, list.Length), 16);
        ushort set = 0;
        for (int s = 0; s < n; s++)
        {
            byte e = list[s];
            if (e != 255 && (day == -1 || day == e + 1)) set |= (ushort)(1 << s);
        }
        return set;
    }

    /// <summary>
    /// Rebuilds every seat's <c>reported</c> list from the published results of the engineer and doctor claimers:
    /// each entry is the reporter (bits 0-3), the result (bit 4) and 0x20 when the reporter claims engineer.
    /// </summary>
    public void MakeReportedList()
    {
        foreach (var seat in chara) seat.reported.Clear();
        int n = chara.Count;
        for (int r = 0; r < n; r++)
        {
            var rep = chara[r];
            if (rep.p_yaku >= (int)Setting.Yakuwari.y_Kari) continue;
            byte claim = rep.p_yaku == (int)Setting.Yakuwari.y_Uranai ? (byte)0x20 : (byte)0;
            int days = Math.Min(baseData.day, rep.yaku_rireki.Count);
            for (int d = 0; d < days; d++)
            {
                foreach (byte b in rep.yaku_rireki[d])
                {
                    if ((b & 0x80) == 0) continue;
                    int t = b & 0x0F;
                    if (t < n) chara[t].reported.Add((byte)(r | (b & 0x10) | claim));
                }
            }
        }
    }

    /// <summary>Appends a public-log entry, dropping the oldest so that at most <see cref="NissiMax"/> are kept.</summary>
    public void RegNissiData(int scenarioId, int actionId, int notOpen, int talker, int main, int target)
    {
        if (nissiList.Count >= NissiMax) nissiList.RemoveRange(0, nissiList.Count - (NissiMax - 1));
        var e = new nissiData();
        e.Initialize(scenarioId, actionId, notOpen, talker, main, target);
        nissiList.Add(e);
    }

    /// <summary>True when character <paramref name="absoluteId"/> is seated, awake and has not acted in this phase.</summary>
    public bool CanTalkFromId(int absoluteId)
    {
        if ((uint)absoluteId >= Data.CharaNum) return false;
        int s = personFromId[absoluteId];
        if (s < 0 || s >= 16) return false;
        if (((peopleFlg[0] >> s) & 1) == 0) return false;
        return ((peopleFlg[6] >> s) & 1) == 0;
    }

    /// <summary>Index of the lowest set bit of <paramref name="x"/>; 64 when x is 0.</summary>
    public int GetZeroNum(ulong x)
    {
        if (x == 0) return 64;
        ulong low = unchecked(x & (0UL - x));
        return bitNumTable[(int)(unchecked(low * DeBruijn64) >> 58)];
    }

    /// <summary>
    /// Unlocks variant <paramref name="childId"/> of scene <paramref name="sceneId"/> of gallery event
    /// <paramref name="eventId"/>; unless <paramref name="sabunOnly"/>, also the scene, and registers the event on
    /// its first unlock.
    /// </summary>
    public void RegMemEvent(int eventId, int sceneId, int childId, bool sabunOnly)
    {
        if ((uint)childId > 15 || (uint)eventId >= MemEventNum || (uint)sceneId > 15) return;
        var list = baseData.memEventList;
        if (list == null || eventId >= list.Length || list[eventId] == null) return;
        var ev = list[eventId];
        if (ev.childImg == null || sceneId >= ev.childImg.Length) return;
        uint bit = 1u << childId;
        uint sceneBit = 1u << sceneId;
        if ((ev.childImg[sceneId] & bit) != 0 && ((ev.sceneList & sceneBit) != 0 || sabunOnly)) return;
        ev.childImg[sceneId] |= bit;
        if (sabunOnly) return;
        ev.sceneList |= sceneBit;
        var reg = baseData.memEventRedistedList;
        if (reg != null && eventId < reg.Length && reg[eventId] == 255 && memEventRedistedNum < MemEventNum)
        {
            reg[eventId] = (byte)memEventRedistedNum;
            memEventRedistedOrder[memEventRedistedNum] = (byte)eventId;
            memEventRedistedNum++;
        }
    }
}
