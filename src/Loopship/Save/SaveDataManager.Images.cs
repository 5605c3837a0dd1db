namespace Loopship.Save;

/// <summary>
/// The records that are written to and read from the save files. Every public field is a JSON member, named as the
/// field and written in declaration order, so the order of the fields below is part of the file format.
/// </summary>
public partial class SaveDataManager
{
    /// <summary>One row of a matrix of signed 32-bit values.</summary>
    public class IntArrayData
    {
        public int[] data = null!;

        public IntArrayData() { }
        public IntArrayData(int length) => data = new int[length];
    }

    /// <summary>A table of rows of signed 32-bit values (the history tables [entry][seat][day]).</summary>
    public class IntArray
    {
        public IntArrayData[] array = null!;

        public IntArray() { }
        public IntArray(int rows, int length)
        {
            array = new IntArrayData[rows];
            for (int i = 0; i < rows; i++) array[i] = new IntArrayData(length);
        }
    }

    /// <summary>One row of a matrix of unsigned 32-bit values.</summary>
    public class UIntArrayData
    {
        public uint[] data = null!;

        public UIntArrayData() { }
        public UIntArrayData(int length) => data = new uint[length];
    }

    /// <summary>A table of rows of unsigned 32-bit values; declared for the format, no image field uses it.</summary>
    public class UIntArray
    {
        public UIntArrayData[] array = null!;

        public UIntArray() { }
        public UIntArray(int rows, int length)
        {
            array = new UIntArrayData[rows];
            for (int i = 0; i < rows; i++) array[i] = new UIntArrayData(length);
        }
    }

    /// <summary>Gallery record of one event: unlocked scenes and, per scene, unlocked variant pictures.</summary>
    public class MemEventData
    {
        /// <summary>Bit s set when scene s (0..15) is unlocked.</summary>
        public uint sceneList;
        /// <summary>Entry s has bit v set when variant picture v (0..15) of scene s is unlocked.</summary>
        public uint[] childImg = null!;

        public MemEventData() { }
        public MemEventData(bool allocate)
        {
            if (allocate) childImg = new uint[CHILD_IMG_NUM];
        }

        public const int CHILD_IMG_NUM = 16;
    }

    /// <summary>The caption of one save slot, kept in the options file.</summary>
    public class SaveDataSlotParam
    {
        /// <summary>Caption text shown for the slot; empty for an unused slot.</summary>
        public string detail = null!;
        /// <summary>Ordering stamp of the last save (minutes since 2000-01-01 UTC plus 60; 0..59 in older files).</summary>
        public int date;

        public SaveDataSlotParam() { }
    }

    /// <summary>The persisted game of one slot.</summary>
    public class SaveDataFileImage
    {
        public const int SEAT_NUM = 15;
        public const int ROLE_NUM = 9;
        public const int ABIL_NUM = 6;
        public const int DAY_NUM = 16;
        public const int RIREKI_ENTRY_NUM = 10;
        public const int BUF_NUM = 32;
        public const int SCENARIO_NUM = 200;
        public const int SCEON_NUM = 128;
        public const int KOUKAI_NUM = 1024;
        public const int MEM_EVENT_NUM = 90;

        public byte slotNum;
        public string pellName = null!;
        public ushort pellLv;
        public byte pellSex;
        public byte pellColor;
        public byte[] pellAbil = null!;
        public uint pellExp;
        public uint gainExp;
        public ushort loop;
        public byte autoMode;
        public byte day;
        public byte place;
        public byte state;
        public byte phase;
        public byte phaseMax;
        public byte totalNum;
        public byte[] yakuNum = null!;
        public byte[] yakuStart = null!;
        public ushort houkokuID;
        public ushort whiteID;
        public ushort humanID;
        public ushort blackID;
        public byte[] deadList = null!;
        public byte[] shokeiList = null!;
        public ulong sce_all_flg;
        public ulong sce_flg;
        public ushort[] sce_ind_flg = null!;
        public ushort[] sce_ind_charaFlg = null!;
        public ushort[] sce_ind_harapeko = null!;
        public UIntArrayData[] s_loveList = null!;
        public ushort[] s_kelmList = null!;
        public byte[] s_id = null!;
        public IntArrayData[] s_knowledge = null!;
        public byte[] s_doa = null!;
        public byte[] s_place = null!;
        public IntArray[] s_yaku_rireki = null!;
        public IntArray[] s_tohyo_rireki = null!;
        public byte[] kami_rireki = null!;
        public ushort[] s_knowTable = null!;
        public byte[] s_inside_yaku = null!;
        public UIntArrayData[] s_inside_trust = null!;
        public UIntArrayData[] s_inside_knowTable = null!;
        public UIntArrayData[] s_inside_rate = null!;
        public byte[] s_persona_yaku = null!;
        public UIntArrayData[] s_persona_trust = null!;
        public UIntArrayData[] s_persona_knowTable = null!;
        public UIntArrayData[] s_persona_rate = null!;
        public byte[] s_nerau = null!;
        public UIntArrayData[] s_friend = null!;
        public ushort[] s_hate = null!;
        public UIntArrayData[] s_yaku_bias = null!;
        public UIntArrayData[] s_buf = null!;
        public byte[] s_chara_scenario_flg = null!;
        public ulong[] s_chara_all_flg = null!;
        public byte[] s_chara_resource = null!;
        public ushort[] s_sceon_id = null!;
        public ushort[] s_sceon_flg = null!;
        public byte[] s_sceon_Ptgt = null!;
        public byte[] s_sceon_Pmain = null!;
        public ushort[] s_sceon_Ptuizui = null!;
        public byte[] s_sceon_Pcounter = null!;
        public ushort[] s_sceon_Pctuizui = null!;
        public ushort[] s_sceon_power = null!;
        public ushort[] s_koukai_scenario_id = null!;
        public byte[] s_koukai_nissi_id = null!;
        public byte[] s_koukai_date = null!;
        public byte[] s_koukai_Ptalk = null!;
        public byte[] s_koukai_Pmain = null!;
        public byte[] s_koukai_Ptgt = null!;
        public byte[] memEventRedistedList = null!;
        public MemEventData[] memEventList = null!;

        /// <summary>An empty image: every number 0, every text and array absent (what the reader starts from).</summary>
        public SaveDataFileImage() { }

        /// <summary>Allocates every array at its length and sets the defaults; appetites and love entries 0.</summary>
        public void Init()
        {
            pellAbil = new byte[ABIL_NUM];
            yakuNum = new byte[ROLE_NUM];
            yakuStart = new byte[ROLE_NUM];
            deadList = new byte[SEAT_NUM];
            shokeiList = new byte[SEAT_NUM];
            sce_ind_flg = new ushort[SCENARIO_NUM];
            sce_ind_charaFlg = new ushort[SCENARIO_NUM];
            sce_ind_harapeko = new ushort[SCENARIO_NUM];
            s_loveList = Matrix(SEAT_NUM, SEAT_NUM);
            s_kelmList = new ushort[SEAT_NUM];
            s_id = new byte[SEAT_NUM];
            s_knowledge = new IntArrayData[SEAT_NUM];
            for (int i = 0; i < SEAT_NUM; i++) s_knowledge[i] = new IntArrayData(SEAT_NUM);
            s_doa = new byte[SEAT_NUM];
            s_place = new byte[SEAT_NUM];
            s_yaku_rireki = History();
            s_tohyo_rireki = History();
            kami_rireki = new byte[DAY_NUM];
            s_knowTable = new ushort[SEAT_NUM];
            s_inside_yaku = new byte[SEAT_NUM];
            s_inside_trust = Matrix(SEAT_NUM, SEAT_NUM);
            s_inside_knowTable = Matrix(SEAT_NUM, SEAT_NUM);
            s_inside_rate = Matrix(SEAT_NUM, SEAT_NUM);
            s_persona_yaku = new byte[SEAT_NUM];
            s_persona_trust = Matrix(SEAT_NUM, SEAT_NUM);
            s_persona_knowTable = Matrix(SEAT_NUM, SEAT_NUM);
            s_persona_rate = Matrix(SEAT_NUM, SEAT_NUM);
            s_nerau = new byte[SEAT_NUM];
            s_friend = Matrix(SEAT_NUM, SEAT_NUM);
            s_hate = new ushort[SEAT_NUM];
            s_yaku_bias = Matrix(SEAT_NUM, SEAT_NUM);
            s_buf = Matrix(BUF_NUM, SEAT_NUM);
            s_chara_scenario_flg = new byte[SEAT_NUM];
            s_chara_all_flg = new ulong[SEAT_NUM];
            s_chara_resource = new byte[SEAT_NUM];
            s_sceon_id = new ushort[SCEON_NUM];
            s_sceon_flg = new ushort[SCEON_NUM];
            s_sceon_Ptgt = new byte[SCEON_NUM];
            s_sceon_Pmain = new byte[SCEON_NUM];
            s_sceon_Ptuizui = new ushort[SCEON_NUM];
            s_sceon_Pcounter = new byte[SCEON_NUM];
            s_sceon_Pctuizui = new ushort[SCEON_NUM];
            s_sceon_power = new ushort[SCEON_NUM];
            s_koukai_scenario_id = new ushort[KOUKAI_NUM];
            s_koukai_nissi_id = new byte[KOUKAI_NUM];
            s_koukai_date = new byte[KOUKAI_NUM];
            s_koukai_Ptalk = new byte[KOUKAI_NUM];
            s_koukai_Pmain = new byte[KOUKAI_NUM];
            s_koukai_Ptgt = new byte[KOUKAI_NUM];
            memEventRedistedList = new byte[MEM_EVENT_NUM];
            memEventList = new MemEventData[MEM_EVENT_NUM];
            for (int i = 0; i < MEM_EVENT_NUM; i++) memEventList[i] = new MemEventData(allocate: true);

            SetFixedDefaults();
            phaseMax = 0;
        }

        /// <summary>
        /// Sets the defaults again in the existing arrays, with random appetites, the first state's phase count and
        /// love entries from the characters' master affinities.
        /// </summary>
        public void SetDefaultValues()
        {
            SetFixedDefaults();
            phaseMax = (byte)SaveLinks.FirstPhaseMax();
            for (int j = 0; j < sce_ind_harapeko.Length; j++)
                sce_ind_harapeko[j] = (ushort)SaveLinks.Random(65535);
            for (int t = 0; t < s_loveList.Length; t++)
            {
                uint[] row = s_loveList[t].data;
                for (int h = 0; h < row.Length; h++)
                    row[h] = Loopship.Game.State.FixedPoint.EncodeP16(SaveLinks.MasterLove(h, t));
            }
        }

        // Everything both Init and SetDefaultValues set, in the existing arrays; appetites and love are left to the
        // caller, which clears or draws them.
        private void SetFixedDefaults()
        {
            slotNum = 0;
            pellName = "???";
            pellLv = 1;
            pellSex = 0;
            pellColor = 0;
            Array.Fill(pellAbil, (byte)5);
            pellExp = 0;
            gainExp = 0;
            loop = 0;
            autoMode = 1;
            day = 1;
            place = 255;
            state = 0;
            phase = 0;
            totalNum = 0;
            Array.Clear(yakuNum);
            yakuNum[1] = 1;
            yakuNum[7] = 2;
            int others = 0;
            for (int i = 0; i < yakuNum.Length; i++) if (i != 5) others += yakuNum[i];
            yakuNum[5] = unchecked((byte)(totalNum - others));
            Array.Fill(yakuStart, (byte)255);
            houkokuID = 0;
            whiteID = 0;
            humanID = 0;
            blackID = 0;
            Array.Fill(deadList, (byte)255);
            Array.Fill(shokeiList, (byte)255);
            sce_all_flg = 160;
            sce_flg = 0;
            Array.Clear(sce_ind_flg);
            Array.Clear(sce_ind_charaFlg);
            Array.Clear(sce_ind_harapeko);
            ClearMatrix(s_loveList);
            Array.Clear(s_kelmList);
            Array.Clear(s_id);
            foreach (var row in s_knowledge) Array.Clear(row.data);
            Array.Clear(s_doa);
            Array.Fill(s_place, (byte)255);
            FillHistory(s_yaku_rireki);
            FillHistory(s_tohyo_rireki);
            Array.Fill(kami_rireki, (byte)255);
            Array.Clear(s_knowTable);
            Array.Clear(s_inside_yaku);
            ClearMatrix(s_inside_trust);
            ClearMatrix(s_inside_knowTable);
            ClearMatrix(s_inside_rate);
            Array.Clear(s_persona_yaku);
            ClearMatrix(s_persona_trust);
            ClearMatrix(s_persona_knowTable);
            ClearMatrix(s_persona_rate);
            Array.Fill(s_nerau, (byte)255);
            ClearMatrix(s_friend);
            Array.Clear(s_hate);
            ClearMatrix(s_yaku_bias);
            ClearMatrix(s_buf);
            Array.Clear(s_chara_scenario_flg);
            Array.Clear(s_chara_all_flg);
            Array.Clear(s_chara_resource);
            Array.Fill(s_sceon_id, (ushort)65535);
            Array.Clear(s_sceon_flg);
            Array.Fill(s_sceon_Ptgt, (byte)255);
            Array.Fill(s_sceon_Pmain, (byte)255);
            Array.Clear(s_sceon_Ptuizui);
            Array.Fill(s_sceon_Pcounter, (byte)255);
            Array.Clear(s_sceon_Pctuizui);
            Array.Clear(s_sceon_power);
            Array.Fill(s_koukai_scenario_id, (ushort)65535);
            Array.Clear(s_koukai_nissi_id);
            Array.Clear(s_koukai_date);
            Array.Fill(s_koukai_Ptalk, (byte)255);
            Array.Fill(s_koukai_Pmain, (byte)255);
            Array.Fill(s_koukai_Ptgt, (byte)255);
            Array.Fill(memEventRedistedList, (byte)255);
            foreach (var ev in memEventList)
            {
                ev.sceneList = 0;
                Array.Clear(ev.childImg);
            }
        }

        private static UIntArrayData[] Matrix(int rows, int length)
        {
            var m = new UIntArrayData[rows];
            for (int i = 0; i < rows; i++) m[i] = new UIntArrayData(length);
            return m;
        }

        private static IntArray[] History()
        {
            var h = new IntArray[RIREKI_ENTRY_NUM];
            for (int e = 0; e < RIREKI_ENTRY_NUM; e++) h[e] = new IntArray(SEAT_NUM, DAY_NUM);
            return h;
        }

        private static void ClearMatrix(UIntArrayData[] m)
        {
            foreach (var row in m) Array.Clear(row.data);
        }

        private static void FillHistory(IntArray[] h)
        {
            foreach (var entry in h)
                foreach (var seat in entry.array)
                    Array.Fill(seat.data, 255);
        }
    }

    /// <summary>The options file: settings, slot use and captions, ending marks, key bindings, achievements.</summary>
    public class PrefDataFileImage
    {
        public const int KEY_CONFIG_NUM = 7;
        public const int ACHIEVEMENT_NUM = 27;

        /// <summary>Default key names by action: Submit, Speak, Cancel, Data, StatusView, SettingView, BackLog (the key
        /// configuration's one list).</summary>
        public static readonly IReadOnlyList<string> DefaultKeyConfigs = Loopship.Core.KeyConfig.DefaultNames;

        public bool[] usedSlot = null!;
        public SaveDataSlotParam[] slotParam = null!;
        public float pf_bgmVolume;
        public float pf_seVolume;
        public uint pf_msgSpeed;
        public bool pf_skipStopAtEvent;
        public bool pf_skipStopAtRavud;
        public bool pf_cleared;
        public bool pf_clearType;
        public bool pf_clearKelm0;
        public bool pf_clearNormal;
        public string pf_clearName = null!;
        public int pf_windowMode;
        public int pf_windowSize;
        public int pf_uiMode;
        public string[] pf_keyConfigs = null!;
        public int[] pf_achievements = null!;

        /// <summary>An empty image: every number 0, every flag false, every text and array absent.</summary>
        public PrefDataFileImage() { }

        /// <summary>Allocates the arrays, sets every default and sets the display language from the device.</summary>
        public void Init()
        {
            usedSlot = new bool[MAX_SLOTID_NUM];
            slotParam = new SaveDataSlotParam[MAX_SLOTID_NUM];
            for (int i = 0; i < MAX_SLOTID_NUM; i++) slotParam[i] = new SaveDataSlotParam();
            pf_keyConfigs = new string[KEY_CONFIG_NUM];
            pf_achievements = new int[ACHIEVEMENT_NUM];
            SetFixedDefaults();
            SaveLinks.SetLanguageFromDevice();
        }

        /// <summary>
        /// Sets the defaults again in the existing arrays (key names into the existing key array), gives the image a
        /// new all-zero achievement record and sets the display language from the device.
        /// </summary>
        public void SetDefaultValues()
        {
            SetFixedDefaults();
            pf_achievements = new int[ACHIEVEMENT_NUM];
            SaveLinks.SetLanguageFromDevice();
        }

        /// <summary>Gives the image a new key array holding the seven default key names.</summary>
        public void InitkeyConfigs()
        {
            pf_keyConfigs = new string[KEY_CONFIG_NUM];
            for (int i = 0; i < KEY_CONFIG_NUM; i++) pf_keyConfigs[i] = DefaultKeyConfigs[i];
        }

        private void SetFixedDefaults()
        {
            Array.Clear(usedSlot);
            for (int i = 0; i < slotParam.Length; i++)
            {
                slotParam[i] ??= new SaveDataSlotParam();
                slotParam[i].detail = "";
                slotParam[i].date = 0;
            }
            pf_bgmVolume = 1.0f;
            pf_seVolume = 1.0f;
            pf_msgSpeed = 50;
            pf_skipStopAtEvent = true;
            pf_skipStopAtRavud = true;
            pf_cleared = false;
            pf_clearType = false;
            pf_clearKelm0 = false;
            pf_clearNormal = false;
            pf_clearName = "";
            pf_windowMode = 0;
            pf_windowSize = 0;
            pf_uiMode = 0;
            for (int i = 0; i < pf_keyConfigs.Length && i < KEY_CONFIG_NUM; i++) pf_keyConfigs[i] = DefaultKeyConfigs[i];
        }
    }
}
