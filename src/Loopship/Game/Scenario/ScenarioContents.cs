using Loopship.Core;
using Loopship.Game.State;

namespace Loopship.Game.Scenario;

/// <summary>
/// Base of every scenario: a header of gate masks that decides when it may open and close and whom it is about,
/// and an ordered action list. Subclasses fill both in <see cref="SetParam"/>; an action's index is its action id,
/// which the public log stores, so the order of an action list is part of the save format.
/// </summary>
public partial class ScenarioContents
{
    // Instance flags of an open scenario (GameData.scenarioData.flg).
    public const ushort sof_Open = 0x1;
    public const ushort sof_Begun = 0x2;
    public const ushort sof_NoAction = 0x4;
    public const ushort sof_Finish = 0x8;
    public const ushort sof_Complete = 0x10;
    public const ushort sof_StateOwner = 0x20;
    /// <summary>A tutorial's one-shot set-up (its casting of the loop) has run; kept with the record in the save.</summary>
    public const ushort sof_Setup = 0x800;
    public const ushort sof_PassMark = 0x8000;

    // Action-chain bits of GameData.actionFlg.
    public const ulong af_First = 1UL;
    public const ulong af_Done = 1UL << 1;
    public const ulong af_LastPhase = 1UL << 62;
    public const ulong af_Retry = 1UL << 63;

    /// <summary>The scenario's slot in <c>Data.Scenario</c> (0..147; -1 for an empty slot). It keys every per-scenario
    /// array of the save image.</summary>
    public int id = -1;
    /// <summary>The action list; an action's index is its action id.</summary>
    public List<ActionContents> actions = new();
    /// <summary>Opening order among scenarios that can open in one pass: ascending, the lower slot first on a tie.</summary>
    public int priority;
    /// <summary>Skips the rarity roll of the people selection: the drawn pair is always accepted.</summary>
    public bool absolute;
    /// <summary>Appetite decay per selection pass while the scenario is closed.</summary>
    public float reduceHarapeko;
    /// <summary>Story flags (<c>sce_all_flg</c>) of which at least one must be set to open (0: no requirement).</summary>
    public ulong canOpenByAllFlg;
    /// <summary>Loop flags (<c>sce_flg</c>) of which at least one must be set to open (0: no requirement).</summary>
    public ulong canOpenBySceFlg;
    /// <summary>Own progress bits (<c>sce_ind_flg</c>[id]) of which at least one must be set to open (0: none needed).</summary>
    public ulong canOpenByIndFlg;
    /// <summary>Game states (bit n = state n) in which the scenario may open.</summary>
    public ulong canOpenByState = 1;
    /// <summary>Story flags any one of which keeps the scenario closed.</summary>
    public ulong canNotOpenByAllFlg;
    /// <summary>Loop flags any one of which keeps the scenario closed.</summary>
    public ulong canNotOpenBySceFlg;
    /// <summary>Own progress bits any one of which keeps it closed (0x2, completed: never again in this save).</summary>
    public ulong canNotOpenByIndFlg;
    /// <summary>Story flags any one of which closes the open scenario.</summary>
    public ulong shouldCloseByAllFlg;
    /// <summary>Loop flags any one of which closes the open scenario.</summary>
    public ulong shouldCloseBySceFlg;
    /// <summary>Own progress bits any one of which closes the open scenario.</summary>
    public ulong shouldCloseByIndFlg;
    /// <summary>Game states in which the open scenario closes at the next selection.</summary>
    public ulong shouldCloseByState;
    /// <summary>Instance flags (<c>sof_*</c>) of the open record any one of which closes it (by default sof_Finish).</summary>
    public ulong shouldCloseBySceOnFlg = sof_Finish;
    /// <summary>Instance flags applied on opening: sof_Open alone (1) charges nothing until the scene applies sof_Begun;
    /// sof_Open | sof_Begun (3) charges the people's appetite at once.</summary>
    public uint openSceOnFlg = sof_Open | sof_Begun;
    /// <summary>The main person may be one already occupied by another event (<c>scenarioFlg</c> bit 0).</summary>
    public bool canSelMainWithSenyu;
    /// <summary>The target may be one already occupied by another event.</summary>
    public bool canSelTgtWithSenyu;
    /// <summary>Character ids (bit c = id c) the main person is drawn from; 0: no main person (-1).</summary>
    public uint selMainFlg;
    /// <summary>Character ids the target is drawn from; 0: no target (-1).</summary>
    public uint selTgtFlg;
    /// <summary>Rows of <c>peopleFlg</c> whose union the main person must belong to (row 0: awake).</summary>
    public List<int> peopleMainFlg = new();
    /// <summary>Rows of <c>peopleFlg</c> whose union the target must belong to.</summary>
    public List<int> peopleTgtFlg = new();
    /// <summary>Appetite (<c>scenarioRes</c>) charged to the main person when the scene begins; a main person needs
    /// more than half of it to be drawn, and half of it is refunded when a begun scene closes unfinished.</summary>
    public float eatMain;
    /// <summary>Appetite charged to the target, as <see cref="eatMain"/>.</summary>
    public float eatTgt;

    // Reused by SelectPeople so that a selection pass allocates nothing once warmed up.
    private readonly List<int> _mainList = new(16);
    private readonly List<int> _tgtList = new(16);
    private readonly List<SelPlayerData> _pairs = new(64);

    /// <summary>Called when the object is destroyed with the engine.</summary>
    public virtual void Destroy() => actions.Clear();

    // ---- header gates ---------------------------------------------------------------------------------------

    private ushort IndFlg(GameData gd)
    {
        var words = gd.baseData.sce_ind_flg;
        return words != null && (uint)id < (uint)words.Length ? words[id] : (ushort)0;
    }

    public virtual bool CanOpen(GameData gd)
    {
        if ((canOpenByState & gd.stateFlg) == 0) return false;
        ulong ind = IndFlg(gd);
        if (canOpenByIndFlg != 0 && (canOpenByIndFlg & ind) == 0) return false;
        if (canOpenByAllFlg != 0 && (canOpenByAllFlg & gd.baseData.sce_all_flg) == 0) return false;
        if (canOpenBySceFlg != 0 && (canOpenBySceFlg & gd.baseData.sce_flg) == 0) return false;
        if ((canNotOpenByIndFlg & ind) != 0 || (canNotOpenByAllFlg & gd.baseData.sce_all_flg) != 0
            || (canNotOpenBySceFlg & gd.baseData.sce_flg) != 0) return false;
        if (gd.baseData.state <= 1) return true;
        return NamedPresent(gd, selMainFlg) && NamedPresent(gd, selTgtFlg);
    }

    /// <summary>
    /// A mask that names crew (lowest set bit 1..14) needs one of them seated above 0; a mask naming the player or
    /// no one needs nobody.
    /// </summary>
    private static bool NamedPresent(GameData gd, uint mask)
    {
        int low = gd.GetZeroNum(mask);
        if (low < 1 || low > 14) return true;
        for (int c = 1; c <= 14; c++)
        {
            if ((mask & (1u << c)) != 0 && (uint)c < (uint)gd.personFromId.Length && gd.personFromId[c] > 0) return true;
        }
        return false;
    }

    public virtual bool ShouldClose(GameData gd, ref GameData.scenarioData sd)
    {
        if ((shouldCloseByState & gd.stateFlg) != 0) return true;
        if ((sd.flg & shouldCloseBySceOnFlg) != 0) return true;
        if ((IndFlg(gd) & shouldCloseByIndFlg) != 0) return true;
        if ((gd.baseData.sce_all_flg & shouldCloseByAllFlg) != 0) return true;
        if ((gd.baseData.sce_flg & shouldCloseBySceFlg) != 0) return true;
        return false;
    }

    // ---- people -----------------------------------------------------------------------------------------------

    /// <summary>Weighted choice of the main and target person, with the rarity roll; writes them into the instance.</summary>
    public bool SelectPeople(GameData gd, ref GameData.scenarioData sd)
    {
        if (!FillPeople(gd, selMainFlg, peopleMainFlg, canSelMainWithSenyu, _mainList)) return false;
        if (!FillPeople(gd, selTgtFlg, peopleTgtFlg, canSelTgtWithSenyu, _tgtList)) return false;

        _pairs.Clear();
        float sum = 0f;
        foreach (int m in _mainList)
        {
            foreach (int t in _tgtList)
            {
                if (m != -1 && m == t) continue;
                float g = 1f;
                if (m >= 0 && eatMain > 0f)
                {
                    g = gd.chara[m].scenarioRes / eatMain;
                    if (g >= 1f) g = 1f;
                    else if (g <= 0.5f) continue;
                }
                float h = 1f;
                if (t >= 0 && eatTgt > 0f)
                {
                    h = Math.Min(gd.chara[t].scenarioRes / eatTgt, 1f);
                    if (h <= 0.5f) continue;
                }
                float w = g * h * CalTaste(gd, m, t);
                if (!(w > 0f)) continue;
                var cand = new SelPlayerData();
                cand.Initialize(m, t, w, -1);
                _pairs.Add(cand);
                sum += w;
            }
        }
        if (_pairs.Count == 0) return false;

        float x = sum * Util.GetRandF();
        int chosen = -1;
        for (int i = 0; i < _pairs.Count; i++)
        {
            if (_pairs[i].power > x) { chosen = i; break; }
            x -= _pairs[i].power;
        }
        if (chosen < 0) return false;
        var pick = _pairs[chosen];

        bool accept = absolute || (int)(gd.baseData.sce_flg >> 56) == id;
        if (!accept)
        {
            float r = Util.GetRandF();
            float q = GetRate(gd, ref sd);
            accept = r * q < pick.power;
        }
        if (!accept) return false;
        sd.mainP = pick.main;
        sd.targetP = pick.tgt;
        sd.power = pick.power;
        return true;
    }

    private static bool FillPeople(GameData gd, uint selFlg, List<int> rows, bool withSenyu, List<int> list)
    {
        list.Clear();
        if (selFlg == 0) { list.Add(-1); return true; }
        if (!gd.madeData) return false;
        int allowed = 0;
        foreach (int row in rows)
        {
            if ((uint)row < (uint)gd.peopleFlg.Length) allowed |= gd.peopleFlg[row];
        }
        int n = Math.Min((int)gd.baseData.totalNum, gd.chara.Count);
        for (int s = 0; s < n; s++)
        {
            var seat = gd.chara[s];
            int cid = seat.id;
            if ((uint)cid > 31u || (selFlg & (1u << cid)) == 0) continue;
            if ((allowed & (1 << s)) == 0) continue;
            if ((seat.scenarioFlg & 1) != 0 && !withSenyu) continue;
            list.Add(s);
        }
        return list.Count > 0;
    }

    /// <summary>Weight of a (main, target) pair of seats; -1 stands for nobody.</summary>
    public virtual float CalTaste(GameData gd, int mainNum, int tgtNum) => 1f;

    /// <summary>Divisor of the acceptance chance: 2 makes the scenario twice as rare.</summary>
    public virtual float GetRate(GameData gd, ref GameData.scenarioData sd) => 1f;

    // ---- life cycle of an instance ----------------------------------------------------------------------------

    public virtual bool Open(GameData gd)
    {
        var sd = new GameData.scenarioData();
        sd.Initialize();
        sd.id = id;
        if (!SelectPeople(gd, ref sd)) return false;
        ChangeSceOnFlg(gd, ref sd, openSceOnFlg);
        Data.gd.sceOn.Add(sd);
        return true;
    }

    public virtual void Close(GameData gd, ref GameData.scenarioData sd)
    {
        if ((sd.flg & 0xA) == 0x2)
        {
            int n = gd.baseData.totalNum;
            if (sd.mainP >= 1 && sd.mainP < n && eatMain > 0f)
                gd.chara[sd.mainP].scenarioRes = Math.Min(gd.chara[sd.mainP].scenarioRes + eatMain * 0.5f, 1f);
            if (sd.targetP >= 1 && sd.targetP < n && eatTgt > 0f)
                gd.chara[sd.targetP].scenarioRes = Math.Min(gd.chara[sd.targetP].scenarioRes + eatTgt * 0.5f, 1f);
        }
        gd.setBias = true;
        gd.setAllBias = true;
    }

    public virtual void Myupdate(GameData gd, ref GameData.scenarioData sd) { }
    public virtual void CalcBiasAllGame(GameData gd) { }
    public virtual void CalcBias(GameData gd, ref GameData.scenarioData sd) { }

    /// <summary>Registered scenarios set <see cref="id"/> to the given id and fill their header and actions.</summary>
    public virtual void SetParam(int _id) => id = -1;

    /// <summary>The people pay what the scenario costs them; its appetite rises.</summary>
    public static void EatIt(GameData gd, ref GameData.scenarioData sd)
    {
        var sc = Data.Scenario[sd.id];
        if (sd.mainP >= 0) gd.chara[sd.mainP].scenarioRes = Math.Max(gd.chara[sd.mainP].scenarioRes - sc.eatMain, 0f);
        if (sd.targetP >= 0) gd.chara[sd.targetP].scenarioRes = Math.Max(gd.chara[sd.targetP].scenarioRes - sc.eatTgt, 0f);
        gd.sce_harapeko[sd.id] = Math.Min(gd.sce_harapeko[sd.id] + sc.eatMain + sc.eatTgt, 1f);
    }

    /// <summary>Advances an instance's flags, charging the people at the begin and keeping the progress word.</summary>
    public static void ChangeSceOnFlg(GameData gd, ref GameData.scenarioData sd, uint newFlg)
    {
        if ((newFlg & sof_Begun) != 0 && (sd.flg & sof_Begun) == 0) EatIt(gd, ref sd);
        var ind = gd.baseData.sce_ind_flg;
        if ((newFlg & sof_Begun) != 0) ind[sd.id] |= 0x1;
        if ((newFlg & sof_Finish) != 0) ind[sd.id] |= 0x4;
        if ((newFlg & sof_Complete) != 0 && (ind[sd.id] & 0x2) == 0)
        {
            ind[sd.id] |= 0x2;
            if (sd.mainP >= 0)
            {
                int cid = gd.chara[sd.mainP].id;
                if ((uint)cid < 16u) gd.baseData.sce_ind_charaFlg[sd.id] |= (ushort)(1 << cid);
            }
        }
        sd.flg = (ushort)(sd.flg | newFlg);
    }

    /// <summary>A weighted pick of people that scenario code makes for itself.</summary>
    public struct SelPlayerData
    {
        public int main;
        public int tgt;
        public float power;
        public int type;

        public void Initialize(int mainP, int tgtP, float selPower, int selType)
        {
            main = mainP;
            tgt = tgtP;
            power = selPower;
            type = selType;
        }
    }
}
