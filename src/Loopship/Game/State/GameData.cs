// The record names below are the store's own lower-case names, kept as the rest of the game spells them.
#pragma warning disable CS8981

using System.Numerics;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Save;

namespace Loopship.Game.State;

/// <summary>
/// The one mutable game-state store: the bound save image, the seats of the loop, the common knowledge and rate
/// tables, the relation biases, role counters, person sets, the public log, the scenario engine's working state and
/// a mirror of the options. Person sets are 16-bit masks with bit s for seat s; n is <c>baseData.totalNum</c>.
/// </summary>
public partial class GameData
{
    // ---- option and progress mirror ----
    public float pf_bgmVolume;
    public float pf_seVolume;
    public uint pf_msgSpeed;
    public bool pf_skipStopAtEvent;
    public bool pf_skipStopAtRavud;
    public bool pf_cleared;
    public bool pf_clearType;
    public bool pf_clearKelm0;
    public bool pf_clearNormal;
    public string clearName = "";
    public int pf_windowSize;
    public int pf_windowMode;
    public int pf_uiMode;
    public bool pf_loadDialogChecked;
    public string[] pf_keyConfigs;

    /// <summary>The save-slot image in use; absent in the placeholder store that exists before the first load.</summary>
    public SaveDataManager.SaveDataFileImage baseData = null!;

    /// <summary>Set by the loading screen when a game in progress was loaded; the next autosave step clears it.</summary>
    public bool loadFlg;

    /// <summary>The seats of the loop, index = seat.</summary>
    public List<character> chara = new();
    /// <summary>The open scenario instances.</summary>
    public List<scenarioData> sceOn = new();
    /// <summary>Appetite of each scenario id.</summary>
    public float[] sce_harapeko;
    public List<float> rate = new();
    public List<float> lowrate = new();
    public RateTable rateTbl = new();
    /// <summary>The common knowledge table: entry k is the person set known not to occupy slot k.</summary>
    public List<ushort> knowTable = new();
    /// <summary>The player's true role in this loop.</summary>
    public int shujinkoYaku;
    public string pellName = "";
    /// <summary>1 shifted left by the current game state.</summary>
    public ulong stateFlg;
    /// <summary>All seats of the loop: 2^n - 1.</summary>
    public ushort kt_allNo;
    /// <summary>Seat of each character id, -1 when not in the loop.</summary>
    public int[] personFromId;
    public ScenarioState seState = ScenarioState.ss_none;
    /// <summary>The action chosen by the engine (held by value).</summary>
    public actionData actionDoIt;
    /// <summary>The action-chain word.</summary>
    public ulong actionFlg;

    // bias matrices, indexed [target seat][holder seat]
    public List<List<float>> b_trust = new();
    public List<List<float>> b_trust_max = new();
    public List<List<float>> b_trust_min = new();
    public List<float> b_hate = new();
    public List<List<float>> b_love = new();
    public List<List<float>> b_love_max = new();
    public List<List<float>> b_love_min = new();
    public List<List<float>> ba_trust = new();
    public List<float> ba_hate = new();
    public List<List<float>> ba_love = new();

    public List<actionData> actions = new();
    public List<actionData> actionsDid = new();
    public List<int> actionsCanSelect = new();
    /// <summary>The public log, oldest first, at most <see cref="NissiMax"/> entries.</summary>
    public List<nissiData> nissiList = new();
    public List<List<int>> charaKakuList = new();
    /// <summary>The person-set rows (see <see cref="RemakePeopleFlg"/>).</summary>
    public ushort[] peopleFlg;

    public ushort[] yakuAliveNum;
    public ushort[] yakuAlivableNum;
    public ushort[] yakuCONum;
    public ushort[] yakuCOAliveNum;
    public ushort[] yakuLieNum;
    public int[] yakuLowRatePerson;
    public int[] yakuHighRatePerson;
    public float[] yakuAverageRate;
    public bool[] canCoByYaku;
    public bool[] canRollerYaku;
    public int aliveNum;
    public int deadNum;
    public int coldNum;
    public int otherNum;
    public int doFinishNum;
    /// <summary>The hostile team's shared knowledge table.</summary>
    public List<ushort> gTable = new();
    /// <summary>Per place: the seat staying there tonight (low four bits), 255 when free.</summary>
    public byte[] placeUsed;
    /// <summary>Character ids the next loop's cast must include, in order.</summary>
    public List<int> charaUseList = new();
    /// <summary>Forced role by character id (15 entries after <see cref="ClearLoop"/>), y_Unknown = none.</summary>
    public List<Setting.Yakuwari> charaYakuList = new();
    public bool madeData;
    public bool madeRateOnce;
    public int makeRateTime;
    public ushort madedPerson;
    /// <summary>The last camera clip rectangle (x, y, width, height in 960 by 540 units).</summary>
    public Vector4 tClipPos;
    public bool rateError;
    public int placeImgNum;
    public int saveType;
    public ushort t_madedPerson;
    public List<List<int>> t_charaKakuList = new();
    public List<ushort> t_knowTable = new();
    public bool remadeData;
    /// <summary>Gallery event ids in the order of their first registration, 255 empty.</summary>
    public byte[] memEventRedistedOrder;
    public int memEventRedistedNum;
    /// <summary>Last portrait position handed out, 0..2.</summary>
    public int pos;
    public int targetP_old;
    public int targetP;
    public int mainP;
    public int counterP;
    public uint tuizuiP;
    public uint ctuizuiP;
    public float mainPower;
    public float counterPower;
    public int osou = -1;
    public int mamoru = -1;
    public int uranau = -1;
    public bool forward;
    public bool forwardNext;
    /// <summary>
    /// Counts the engine's waits for the player: it rises each time the engine enters <c>ss_wait</c> with a new choice
    /// made. What the player was offered in one wait belongs to that wait alone; a command list opened in it is stale
    /// once this has moved on. Kept only while the game runs.
    /// </summary>
    public uint waitCount;
    public bool selScenario;
    public bool setBias;
    public bool setAllBias;
    public bool makeRate;
    public bool clearKouho;
    public bool recalHY;
    public bool flushDoFinish;
    public bool stateChanged;
    public bool stopScenario;
    public string commandName;
    /// <summary>Size of the falsehood in the action being run, 0 when it tells the truth.</summary>
    public float isLie;
    public int selectFrame;
    public int endFrame;
    /// <summary>Lowest-set-bit lookup for <see cref="GetZeroNum"/>.</summary>
    public int[] bitNumTable;

    public const int RoleNum = 9;
    public const int PeopleFlgRows = 15;
    public const int PlaceNum = 33;
    public const int MemEventNum = 90;
    public const int NissiMax = 1024;
    public const int BufNum = 32;
    public const int DayNum = 16;
    /// <summary>The last day of a loop: a loop still undecided on it ends there, so no game is saved on a later one.</summary>
    public const int LastDay = 15;
    public const ulong DeBruijn64 = 0x03F566ED27179461UL;

    /// <summary>Engine states of the scenario engine.</summary>
    public enum ScenarioState
    {
        ss_none = 0, ss_init = 1, ss_finished = 2, ss_select = 3, ss_wait = 4, ss_dowait = 5, ss_doing = 6,
        ss_dofinish = 7, ss_doflush = 8, ss_opening = 9,
    }

    public GameData()
    {
        pf_keyConfigs = new string[7];
        Array.Fill(pf_keyConfigs, "");
        sce_harapeko = new float[Data.ScenarioNum];
        personFromId = new int[Data.CharaNum];
        peopleFlg = new ushort[PeopleFlgRows];
        yakuAliveNum = new ushort[RoleNum];
        yakuAlivableNum = new ushort[RoleNum];
        yakuCONum = new ushort[RoleNum];
        yakuCOAliveNum = new ushort[RoleNum];
        yakuLieNum = new ushort[RoleNum];
        yakuLowRatePerson = new int[RoleNum];
        yakuHighRatePerson = new int[RoleNum];
        yakuAverageRate = new float[RoleNum];
        canCoByYaku = new bool[RoleNum];
        canRollerYaku = new bool[RoleNum];
        placeUsed = new byte[PlaceNum];
        memEventRedistedOrder = new byte[MemEventNum];
        bitNumTable = new int[64];
        // Filled here as well as in Initialize: the placeholder store is never initialised, and the lowest-bit
        // lookup must not answer 0 for everything through it.
        FillBitNumTable(bitNumTable);
        commandName = "";
    }

    /// <summary>Binds <paramref name="image"/> as the save image and sets the start values. Returns 1.</summary>
    public int Initialize(SaveDataManager.SaveDataFileImage image)
    {
        baseData = image;
        uranau = -1;
        osou = -1;
        mamoru = -1;
        pf_msgSpeed = 50;
        seState = ScenarioState.ss_none;
        pos = 0;
        loadFlg = false;
        saveType = 0;
        pf_cleared = false;
        pf_clearType = false;
        pf_clearKelm0 = false;
        pf_clearNormal = false;
        pf_bgmVolume = 1f;
        pf_seVolume = 1f;
        pf_skipStopAtEvent = true;
        pf_skipStopAtRavud = true;
        clearName = "";
        FillBitNumTable(bitNumTable);
        return 1;
    }

    /// <summary>Fills the 64-entry lowest-set-bit table from the de Bruijn constant.</summary>
    public static void FillBitNumTable(int[] table)
    {
        for (int i = 0; i < 64; i++)
            table[(int)((DeBruijn64 << i) >> 58)] = i;
    }

    /// <summary>
    /// One seat of the loop and everything the person in it believes and feels. A reference record changed in
    /// place: code that reads a seat and later writes it back sees every store call made in between. Explicit
    /// copies are made with <see cref="Clone"/>.
    /// </summary>
    public sealed class character
    {
        public byte id;
        /// <summary><c>Setting.Doa</c> value.</summary>
        public int doa;
        /// <summary>Place where the person stays tonight, 255 none.</summary>
        public byte place;
        /// <summary>The role this person knows each seat to hold, y_Unknown if not known.</summary>
        public List<Setting.Yakuwari> knowledge = new();
        /// <summary>Investigation history, one list per day (index = day - 1): seat in bits 0-3, result kind in
        /// bits 4-6, bit 7 set once published.</summary>
        public List<List<byte>> yaku_rireki = new();
        /// <summary>Vote history, one list per day (index = day - 1).</summary>
        public List<List<byte>> tohyo_rireki = new();
        /// <summary>True role (<c>Setting.Yakuwari</c> value).</summary>
        public int i_yaku;
        public List<float> i_trust = new();
        public List<ushort> i_knowTable = new();
        public List<float> i_rate = new();
        public RateTable i_rateTbl = new();
        /// <summary>Claimed role (<c>Setting.Yakuwari</c> value); crew when nothing is claimed.</summary>
        public int p_yaku;
        public List<float> p_trust = new();
        public List<ushort> p_knowTable = new();
        public List<float> p_rate = new();
        public RateTable p_rateTbl = new();
        /// <summary>Suspicion drawn, 0.01..1, averaging about 0.5 over the awake.</summary>
        public float hate;
        public List<float> i_enemyRate = new();
        public List<float> i_ravudRate = new();
        public List<float> i_foxRate = new();
        public List<float> p_enemyRate = new();
        public List<float> p_ravudRate = new();
        public List<float> p_foxRate = new();
        /// <summary>Affection toward each seat, -1..1.</summary>
        public List<float> love = new();
        /// <summary>Friendship toward each seat, -1..1.</summary>
        public List<float> friendship = new();
        /// <summary>Suspicion distribution of engineers and guardian angels.</summary>
        public List<float> yakuBias = new();
        /// <summary>Counters and marks: 7 cooperation partners, 8 cooperation break counter, 10 halves Stealth.</summary>
        public List<ushort> buf = new();
        /// <summary>Momentum of persona-trust changes toward each seat.</summary>
        public List<float> fudoTrust = new();
        /// <summary>Persistent growth of the character, 0..0.7.</summary>
        public float kelm;
        /// <summary>Cached growth level 0..1.</summary>
        public float tkelm;
        /// <summary>Bit 0: occupied by an open scenario.</summary>
        public byte scenarioFlg;
        /// <summary>Special-note bits (for the player: learned skills).</summary>
        public ulong allFlg;
        /// <summary>Scenario resource 0..1.</summary>
        public float scenarioRes;
        /// <summary>Reports about this seat, rebuilt by <see cref="MakeReportedList"/>.</summary>
        public List<byte> reported = new();
        /// <summary>The seat this person aims at, 255 none.</summary>
        public byte nerau;
        public List<ushort> t_i_knowTable = new();
        public List<ushort> t_p_knowTable = new();

        /// <summary>
        /// Makes this a fresh seat for a loop of <paramref name="peopleNum"/> seats: every list of the seat emptied and
        /// filled as a new seat's (a seat's lists are its own, so a seat handed on from the last loop keeps them), and
        /// each rate table new unless <paramref name="spareTables"/> holds tables nobody uses any more (they are taken
        /// from its end and cleared). <see cref="allFlg"/> is left as it was.
        /// </summary>
        public void Initialize(int peopleNum, List<RateTable>? spareTables = null)
        {
            if (peopleNum < 0) peopleNum = 0;
            id = 0;
            doa = (int)Setting.Doa.doa_Seizon;
            place = 255;
            i_yaku = (int)Setting.Yakuwari.y_Murabito;
            p_yaku = (int)Setting.Yakuwari.y_Murabito;
            hate = 0;
            kelm = 0;
            tkelm = 0;
            scenarioRes = 0;
            scenarioFlg = 0;
            nerau = 255;
            knowledge.Clear();
            knowledge.EnsureCapacity(peopleNum);
            for (int i = 0; i < peopleNum; i++) knowledge.Add(Setting.Yakuwari.y_Unknown);
            yaku_rireki = DayLists(yaku_rireki);
            tohyo_rireki = DayLists(tohyo_rireki);
            i_rateTbl = Fresh(spareTables);
            p_rateTbl = Fresh(spareTables);
            i_trust = Refilled(i_trust, peopleNum, 0f);
            i_knowTable = RefilledU(i_knowTable, peopleNum);
            i_rate = Refilled(i_rate, peopleNum, 0f);
            i_enemyRate = Refilled(i_enemyRate, peopleNum, 0f);
            i_ravudRate = Refilled(i_ravudRate, peopleNum, 0f);
            i_foxRate = Refilled(i_foxRate, peopleNum, 0f);
            p_trust = Refilled(p_trust, peopleNum, 0f);
            p_knowTable = RefilledU(p_knowTable, peopleNum);
            p_rate = Refilled(p_rate, peopleNum, 0f);
            p_enemyRate = Refilled(p_enemyRate, peopleNum, 0f);
            p_ravudRate = Refilled(p_ravudRate, peopleNum, 0f);
            p_foxRate = Refilled(p_foxRate, peopleNum, 0f);
            fudoTrust = Refilled(fudoTrust, peopleNum, 0f);
            love = Refilled(love, peopleNum, 0f);
            friendship = Refilled(friendship, peopleNum, 0f);
            yakuBias = Refilled(yakuBias, peopleNum, 0f);
            t_i_knowTable = RefilledU(t_i_knowTable, peopleNum);
            t_p_knowTable = RefilledU(t_p_knowTable, peopleNum);
            buf = RefilledU(buf, BufNum);
            reported.Clear();
        }

        /// <summary>A deep copy: every list of the copy is its own object.</summary>
        public character Clone()
        {
            var c = (character)MemberwiseClone();
            c.knowledge = new List<Setting.Yakuwari>(knowledge);
            c.yaku_rireki = CopyLists(yaku_rireki);
            c.tohyo_rireki = CopyLists(tohyo_rireki);
            c.i_trust = new List<float>(i_trust);
            c.i_knowTable = new List<ushort>(i_knowTable);
            c.i_rate = new List<float>(i_rate);
            c.i_rateTbl = i_rateTbl.Clone();
            c.p_trust = new List<float>(p_trust);
            c.p_knowTable = new List<ushort>(p_knowTable);
            c.p_rate = new List<float>(p_rate);
            c.p_rateTbl = p_rateTbl.Clone();
            c.i_enemyRate = new List<float>(i_enemyRate);
            c.i_ravudRate = new List<float>(i_ravudRate);
            c.i_foxRate = new List<float>(i_foxRate);
            c.p_enemyRate = new List<float>(p_enemyRate);
            c.p_ravudRate = new List<float>(p_ravudRate);
            c.p_foxRate = new List<float>(p_foxRate);
            c.love = new List<float>(love);
            c.friendship = new List<float>(friendship);
            c.yakuBias = new List<float>(yakuBias);
            c.buf = new List<ushort>(buf);
            c.fudoTrust = new List<float>(fudoTrust);
            c.reported = new List<byte>(reported);
            c.t_i_knowTable = new List<ushort>(t_i_knowTable);
            c.t_p_knowTable = new List<ushort>(t_p_knowTable);
            return c;
        }

        private static RateTable Fresh(List<RateTable>? spare)
        {
            if (spare is not { Count: > 0 }) return new RateTable();
            var t = spare[^1];
            spare.RemoveAt(spare.Count - 1);
            t.Clear();
            return t;
        }

        // One empty history list a day: the seat's own, emptied, when it has one for every day.
        private static List<List<byte>> DayLists(List<List<byte>> days)
        {
            if (days.Count == DayNum)
            {
                foreach (var day in days) day.Clear();
                return days;
            }
            var l = new List<List<byte>>(DayNum);
            for (int d = 0; d < DayNum; d++) l.Add(new List<byte>());
            return l;
        }
    }

    /// <summary>One open scenario instance (a value record).</summary>
    public struct scenarioData
    {
        public int id;
        /// <summary>Instance flags such as sof_Open.</summary>
        public ushort flg;
        public int targetP;
        public int mainP;
        public int counterP;
        public ushort tuizuiP;
        public ushort ctuizuiP;
        public float power;
        /// <summary>The record stands for no scenario.</summary>
        public bool nullFlag;

        public scenarioData() => Initialize();

        public void Initialize()
        {
            id = -1;
            flg = 0;
            targetP = -1;
            mainP = -1;
            // Seat 0, the value a saved "none" loads back as, so a record reads the same before and after a save
            // (saves that wrote a fresh record's counter as none load as before); no code reads an open record's
            // counter person before its scenario has set one.
            counterP = 0;
            tuizuiP = 0;
            ctuizuiP = 0;
            power = 1f;
            nullFlag = false;
        }
    }

    /// <summary>One candidate or chosen action (a value record).</summary>
    public struct actionData
    {
        /// <summary>Index into <see cref="sceOn"/>.</summary>
        public int scenarioNum;
        /// <summary>Index of the action in its scenario.</summary>
        public int id;
        /// <summary>Person set; bit 0 = the player may choose the action as a command.</summary>
        public ushort canPlayUser;
        public int targetP;
        public int mainP;
        public int counterP;
        public ushort tuizuiP;
        public ushort ctuizuiP;
        public float power;
        public float power2;
        public float power3;
        public float cpower;
        public float cpower2;
        public float cpower3;
        public int type;

        public actionData() => Initialize();

        public void Initialize()
        {
            scenarioNum = -1;
            id = -1;
            canPlayUser = 0;
            targetP = -1;
            mainP = -1;
            counterP = -1;
            tuizuiP = 0;
            ctuizuiP = 0;
            power = -1f;
            power2 = 0;
            power3 = 0;
            cpower = 0;
            cpower2 = 0;
            cpower3 = 0;
            type = -1;
        }
    }

    /// <summary>One public-log entry (eight bytes).</summary>
    public struct nissiData
    {
        public ushort sid;
        public byte aid;
        /// <summary>The entry's kind code chosen by the caller.</summary>
        public byte kakushi;
        /// <summary>A seat in the low four bits, caller-defined marks in the high bits, 255 none.</summary>
        public byte talkerP;
        public byte mainP;
        public byte tgtP;

        public void Initialize(int scenarioId, int actionId, int notOpen, int talker, int main, int target)
        {
            sid = unchecked((ushort)scenarioId);
            aid = unchecked((byte)actionId);
            kakushi = unchecked((byte)notOpen);
            talkerP = unchecked((byte)talker);
            mainP = unchecked((byte)main);
            tgtP = unchecked((byte)target);
        }
    }

    // ---- list helpers ----

    internal static List<float> Zeros(int n) => Filled(n, 0f);

    internal static List<float> Filled(int n, float v)
    {
        var l = new List<float>(n);
        for (int i = 0; i < n; i++) l.Add(v);
        return l;
    }

    // The list given, emptied and refilled with n copies of v (a seat's lists serve again from loop to loop).
    internal static List<float> Refilled(List<float> l, int n, float v)
    {
        l.Clear();
        l.EnsureCapacity(n);
        for (int i = 0; i < n; i++) l.Add(v);
        return l;
    }

    internal static List<ushort> RefilledU(List<ushort> l, int n)
    {
        l.Clear();
        l.EnsureCapacity(n);
        for (int i = 0; i < n; i++) l.Add(0);
        return l;
    }

    internal static List<ushort> ZerosU(int n)
    {
        var l = new List<ushort>(n);
        for (int i = 0; i < n; i++) l.Add(0);
        return l;
    }

    internal static List<List<float>> NewMatrix(int n, float v = 0f)
    {
        var m = new List<List<float>>(n);
        for (int i = 0; i < n; i++) m.Add(Filled(n, v));
        return m;
    }

    internal static List<List<T>> CopyLists<T>(List<List<T>> src)
    {
        var m = new List<List<T>>(src.Count);
        foreach (var row in src) m.Add(new List<T>(row));
        return m;
    }
}
