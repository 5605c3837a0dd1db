/*
 * Packs the live game state into the save image and rebuilds it from one. SetToBaseData writes
 * into the image already bound as baseData, encoding fractions as integers and closing
 * variable-length lists with an end marker (0xFFFF or 255). GetFromBaseData goes the other way:
 * CheckImage must pass first, then the old lists are dropped, the seats are built one by one and
 * the saved state is re-entered. CheckSavePoint adds the stricter demands of a saved file and
 * needs an image CheckImage has accepted. Writer, checker and loader rely on the same limits and
 * markers, so a change to one needs the matching change in the others.
 */
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Save;
using static Loopship.Game.State.FixedPoint;

namespace Loopship.Game.State;

// The mapping of the store to and from the save image. Per-pair matrices are indexed [other seat][holder seat];
// love, growth, scenario resource and special notes are kept by character id so they survive into later loops.
public partial class GameData
{
    /// <summary>Open scenario instances the image can hold (its last slot keeps the end marker).</summary>
    public const int SceOnSaveMax = 127;

    /// <summary>History entries kept per seat and day.</summary>
    public const int RirekiEntryMax = 10;

    /// <summary>Why the last <see cref="GetFromBaseData"/> refused its image; null after a successful load.</summary>
    public string? lastLoadError;

    /// <summary>Packs the store into <see cref="baseData"/> before a save.</summary>
    public void SetToBaseData()
    {
        // Needs baseData bound. The fields are overwritten in place, so whatever is not written
        // below keeps the value the image already had.
        var img = baseData;
        img.pellName = pellName;

        // The smallest of the three bounds every seat index below. With a totalNum of 0 no
        // per-seat field is written at all.
        int n = Math.Min(Math.Min(img.totalNum, chara.Count), Data.CharaNum);
        for (int s = 0; s < n; s++)
        {
            var seat = chara[s];
            // Two indexes are in play: s is the seat in this loop, c the character sitting there.
            // Data that must outlive the loop goes under c, the rest under s.
            int c = seat.id;
            img.s_knowTable[s] = s < knowTable.Count ? knowTable[s] : (ushort)0;
            img.s_id[s] = seat.id;
            img.s_doa[s] = unchecked((byte)seat.doa);
            img.s_place[s] = seat.place;
            img.s_inside_yaku[s] = unchecked((byte)seat.i_yaku);
            img.s_persona_yaku[s] = unchecked((byte)seat.p_yaku);
            img.s_chara_scenario_flg[s] = seat.scenarioFlg;
            img.s_hate[s] = EncodeP16(seat.hate);
            img.s_nerau[s] = seat.nerau;
            // Stored by character id, so a loop of 5 seats updates 5 entries and the characters
            // left out keep what earlier loops gave them.
            img.s_chara_resource[c] = EncodeB8(seat.scenarioRes);
            img.s_kelmList[c] = EncodeP16(seat.kelm);
            img.s_chara_all_flg[c] = seat.allFlg;
            for (int k = 0; k < n; k++)
            {
                // Character id of the other seat, needed for the love table, where both indexes
                // are character ids.
                int u = chara[k].id;
                img.s_knowledge[k].data[s] = (int)seat.knowledge[k];
                img.s_inside_trust[k].data[s] = EncodeP16(seat.i_trust[k]);
                img.s_inside_knowTable[k].data[s] = seat.i_knowTable[k];
                img.s_inside_rate[k].data[s] = EncodeP16(seat.i_rate[k]);
                img.s_persona_trust[k].data[s] = EncodeP16(seat.p_trust[k]);
                img.s_persona_knowTable[k].data[s] = seat.p_knowTable[k];
                img.s_persona_rate[k].data[s] = EncodeP16(seat.p_rate[k]);
                img.s_friend[k].data[s] = EncodeS16(seat.friendship[k]);
                img.s_yaku_bias[k].data[s] = EncodeP16(seat.yakuBias[k]);
                // Character c's love toward character u. Pairs not seated together in this loop
                // are not touched, so their love stays in the image.
                img.s_loveList[u].data[c] = EncodeS16(seat.love[k]);
            }
            int bufRows = Math.Min(Math.Min(BufNum, img.s_buf.Length), seat.buf.Count);
            for (int j = 0; j < bufRows; j++) img.s_buf[j].data[s] = seat.buf[j];
            // Only days below img.day are written, so img.day must already hold the current day
            // when the store is packed.
            WriteHistory(img.s_yaku_rireki, s, seat.yaku_rireki, img.day);
            WriteHistory(img.s_tohyo_rireki, s, seat.tohyo_rireki, img.day);
        }

        // open scenarios, then the end marker
        int sceSlots = Math.Min(img.s_sceon_id.Length, SceOnSaveMax + 1);
        // One slot is held back for the end marker: with 128 slots at most 127 scenarios are
        // written, and later ones in the list are dropped with a log line.
        int sceCount = Math.Min(sceOn.Count, sceSlots - 1);
        if (sceOn.Count > sceCount)
            DevLog.WriteOnce("save sceOn overflow", $"save: {sceOn.Count} open scenarios, {sceCount} kept");
        int i = 0;
        for (; i < sceCount; i++)
        {
            var sd = sceOn[i];
            // An id that came out as 0xFFFF here would be read as the end marker and hide the
            // scenarios behind it.
            img.s_sceon_id[i] = unchecked((ushort)sd.id);
            img.s_sceon_flg[i] = sd.flg;
            // A seat outside the loop (a record made before the loop has people) is written as none, so the image
            // always passes the check the load makes.
            img.s_sceon_Ptgt[i] = EncodeSeat(sd.targetP < img.totalNum ? sd.targetP : -1);
            img.s_sceon_Pmain[i] = EncodeSeat(sd.mainP < img.totalNum ? sd.mainP : -1);
            img.s_sceon_Pcounter[i] = EncodeSeat(sd.counterP < img.totalNum ? sd.counterP : -1);
            // Written without the seat encoding used above; the loader reads 0 in these two fields
            // as nothing stored, not 255.
            img.s_sceon_Ptuizui[i] = sd.tuizuiP;
            img.s_sceon_Pctuizui[i] = sd.ctuizuiP;
            img.s_sceon_power[i] = EncodeP16(sd.power);
        }
        // Continues from the i the loop above stopped at, so every slot after the last scenario
        // holds the marker and no old entry can be read back.
        for (; i < sceSlots; i++) img.s_sceon_id[i] = 0xFFFF;

        int hara = Math.Min(img.sce_ind_harapeko.Length, sce_harapeko.Length);
        for (int j = 0; j < hara; j++) img.sce_ind_harapeko[j] = EncodeP16(sce_harapeko[j]);

        // These four words of peopleFlg are the ones restored by the load from the same fields;
        // keep the index pairs equal on both sides.
        img.houkokuID = peopleFlg[5];
        img.whiteID = peopleFlg[7];
        img.humanID = peopleFlg[8];
        img.blackID = peopleFlg[9];

        int logSlots = Math.Min(NissiMax, KoukaiLength(img));
        // Live entries are written first, then leftovers of a longer earlier log are cleared. With
        // 3 entries now and 5 before, slots 3 and 4 are reset and the loop stops at slot 5.
        for (int j = 0; j < logSlots; j++)
        {
            if (j < nissiList.Count)
            {
                var e = nissiList[j];
                img.s_koukai_scenario_id[j] = e.sid;
                img.s_koukai_nissi_id[j] = e.aid;
                img.s_koukai_date[j] = e.kakushi;
                img.s_koukai_Ptalk[j] = e.talkerP;
                img.s_koukai_Pmain[j] = e.mainP;
                img.s_koukai_Ptgt[j] = e.tgtP;
                continue;
            }
            // A marker here means the rest is taken as already cleared, which saves walking the
            // whole array. That holds while the log is written without gaps and its unused tail
            // carries markers.
            if (img.s_koukai_scenario_id[j] == 0xFFFF) break;
            img.s_koukai_scenario_id[j] = 0xFFFF;
            img.s_koukai_nissi_id[j] = 0;
            img.s_koukai_date[j] = 0;
            img.s_koukai_Ptalk[j] = 255;
            img.s_koukai_Pmain[j] = 255;
            img.s_koukai_Ptgt[j] = 255;
        }
    }

    /// <summary>
    /// The log is spread over six parallel arrays; the shortest one sets how many entries can be
    /// read or written without running past an end.
    /// </summary>
    private static int KoukaiLength(SaveDataManager.SaveDataFileImage img) =>
        Math.Min(Math.Min(Math.Min(img.s_koukai_scenario_id.Length, img.s_koukai_nissi_id.Length),
                Math.Min(img.s_koukai_date.Length, img.s_koukai_Ptalk.Length)),
            Math.Min(img.s_koukai_Pmain.Length, img.s_koukai_Ptgt.Length));

    /// <summary>
    /// Same idea for the eight open-scenario arrays. CheckImage and GetFromBaseData both use it, so
    /// the check covers exactly the slots the load visits.
    /// </summary>
    private static int SceOnLength(SaveDataManager.SaveDataFileImage img) =>
        Math.Min(Math.Min(Math.Min(img.s_sceon_id.Length, img.s_sceon_flg.Length),
                Math.Min(img.s_sceon_Ptgt.Length, img.s_sceon_Pmain.Length)),
            Math.Min(Math.Min(img.s_sceon_Pcounter.Length, img.s_sceon_Ptuizui.Length),
                Math.Min(img.s_sceon_Pctuizui.Length, img.s_sceon_power.Length)));

    // All entries of seat s set to 255, then for each day below the current day the day's bytes (at most 10).
    private static void WriteHistory(SaveDataManager.IntArray[] hist, int s, List<List<byte>> days, int day)
    {
        // The layout is entry, then seat, then day, while the store keeps day, then entry. The
        // loops therefore fill one entry number across the days at a time.
        int entries = Math.Min(hist.Length, RirekiEntryMax);
        for (int e = 0; e < entries; e++)
        {
            var row = hist[e].array[s].data;
            // The whole row is reset first, so a day with fewer entries than e keeps 255, which
            // ReadHistory takes as the end of that day.
            Array.Fill(row, 255);
            int dmax = Math.Min(Math.Min(day, days.Count), row.Length);
            for (int d = 0; d < dmax; d++)
            {
                var list = days[d];
                if (e < list.Count) row[d] = list[e];
            }
        }
        // Needed only for the log line: it finds the fullest day so that entries dropped by the
        // limit are reported.
        int longest = 0;
        for (int d = 0; d < Math.Min(day, days.Count); d++) longest = Math.Max(longest, days[d].Count);
        if (longest > entries)
            DevLog.WriteOnce("save history overflow", $"save: a seat's day holds {longest} history entries, {entries} kept");
    }

    /// <summary>
    /// Checks that <paramref name="image"/> can be loaded: every array present and long enough for the indexes
    /// the load reads, seats and character ids in range, at most 15 seats (0 for a fresh image), day at most 16,
    /// state below 64, the player's and every seat's place 0..32 or 255. Returns null when sound, else what is wrong.
    /// </summary>
    public static string? CheckImage(SaveDataManager.SaveDataFileImage? image)
    {
        // The counts are checked before the arrays, because the needed lengths depend on totalNum
        // and day. The first failure is returned, so a damaged image reports one reason even when
        // it has several.
        if (image == null) return "no image";
        var img = image;
        if (img.totalNum > Data.CharaNum) return $"totalNum {img.totalNum} above {Data.CharaNum}";
        int n = img.totalNum;
        // The day bounds the history reads, which run over d < day; day equal to DayNum is still
        // allowed.
        if (img.day > DayNum) return $"day {img.day} above {DayNum}";
        if (img.state >= StateNum) return $"state {img.state} not below {StateNum}";
        if (img.place > 32 && img.place != 255) return $"place {img.place} out of range";

        string? e;
        if ((e = Len(img.pellAbil, 6, nameof(img.pellAbil))) != null) return e;
        // The player's own fields: the room and the notebook index pictures and tables by them.
        for (int k = 0; k < 6; k++)
            if (img.pellAbil[k] < 1 || img.pellAbil[k] > Setting.AbilMax) return $"ability point {k} is {img.pellAbil[k]}, not 1..{Setting.AbilMax}";
        if (img.pellLv < 1 || img.pellLv > 266) return $"level {img.pellLv} not 1..266";
        if (img.pellSex > 2) return $"sex {img.pellSex} above 2";
        if (img.pellColor > 11) return $"colour {img.pellColor} above 11";
        if (img.pellExp > 9_999_999) return $"experience {img.pellExp} above 9999999";
        // From here on array lengths are tested. Arrays may be longer than needed, and those
        // indexed by seat need only the n seats in use.
        if ((e = Len(img.yakuNum, RoleNum, nameof(img.yakuNum))) != null) return e;
        if ((e = Len(img.yakuStart, RoleNum, nameof(img.yakuStart))) != null) return e;
        if ((e = Len(img.deadList, n, nameof(img.deadList))) != null) return e;
        if ((e = Len(img.shokeiList, n, nameof(img.shokeiList))) != null) return e;
        if ((e = Len(img.kami_rireki, DayNum, nameof(img.kami_rireki))) != null) return e;
        if ((e = Len(img.sce_ind_harapeko, Data.ScenarioNum, nameof(img.sce_ind_harapeko))) != null) return e;
        if ((e = Len(img.s_id, n, nameof(img.s_id))) != null) return e;
        if ((e = Len(img.s_knowTable, n, nameof(img.s_knowTable))) != null) return e;
        if ((e = Len(img.s_doa, n, nameof(img.s_doa))) != null) return e;
        if ((e = Len(img.s_place, n, nameof(img.s_place))) != null) return e;
        if ((e = Len(img.s_inside_yaku, n, nameof(img.s_inside_yaku))) != null) return e;
        if ((e = Len(img.s_persona_yaku, n, nameof(img.s_persona_yaku))) != null) return e;
        if ((e = Len(img.s_chara_scenario_flg, n, nameof(img.s_chara_scenario_flg))) != null) return e;
        if ((e = Len(img.s_hate, n, nameof(img.s_hate))) != null) return e;
        if ((e = Len(img.s_nerau, n, nameof(img.s_nerau))) != null) return e;
        // The tables kept by character id need the full CharaNum entries whatever n is, since a
        // seat may hold a character with a high id.
        if ((e = Len(img.s_chara_resource, Data.CharaNum, nameof(img.s_chara_resource))) != null) return e;
        if ((e = Len(img.s_kelmList, Data.CharaNum, nameof(img.s_kelmList))) != null) return e;
        if ((e = Len(img.s_chara_all_flg, Data.CharaNum, nameof(img.s_chara_all_flg))) != null) return e;
        if ((e = Rows(img.s_knowledge, n, n, nameof(img.s_knowledge))) != null) return e;
        if ((e = Rows(img.s_inside_trust, n, n, nameof(img.s_inside_trust))) != null) return e;
        if ((e = Rows(img.s_inside_knowTable, n, n, nameof(img.s_inside_knowTable))) != null) return e;
        if ((e = Rows(img.s_inside_rate, n, n, nameof(img.s_inside_rate))) != null) return e;
        if ((e = Rows(img.s_persona_trust, n, n, nameof(img.s_persona_trust))) != null) return e;
        if ((e = Rows(img.s_persona_knowTable, n, n, nameof(img.s_persona_knowTable))) != null) return e;
        if ((e = Rows(img.s_persona_rate, n, n, nameof(img.s_persona_rate))) != null) return e;
        if ((e = Rows(img.s_friend, n, n, nameof(img.s_friend))) != null) return e;
        if ((e = Rows(img.s_yaku_bias, n, n, nameof(img.s_yaku_bias))) != null) return e;
        // A full square by character id, unlike the seat matrices around it, which need n by n.
        if ((e = Rows(img.s_loveList, Data.CharaNum, Data.CharaNum, nameof(img.s_loveList))) != null) return e;
        if ((e = Rows(img.s_buf, BufNum, n, nameof(img.s_buf))) != null) return e;
        if ((e = History(img.s_yaku_rireki, n, img.day, nameof(img.s_yaku_rireki))) != null) return e;
        if ((e = History(img.s_tohyo_rireki, n, img.day, nameof(img.s_tohyo_rireki))) != null) return e;
        // Only presence is tested; differing lengths are allowed because SceOnLength stops at the
        // shortest array.
        if (img.s_sceon_id == null || img.s_sceon_flg == null || img.s_sceon_Ptgt == null || img.s_sceon_Pmain == null
            || img.s_sceon_Pcounter == null || img.s_sceon_Ptuizui == null || img.s_sceon_Pctuizui == null
            || img.s_sceon_power == null)
            return "open-scenario arrays missing";
        if (img.s_koukai_scenario_id == null || img.s_koukai_nissi_id == null || img.s_koukai_date == null
            || img.s_koukai_Ptalk == null || img.s_koukai_Pmain == null || img.s_koukai_Ptgt == null)
            return "public-log arrays missing";
        if (img.memEventRedistedList == null) return "memEventRedistedList missing";
        if (img.memEventList == null) return "memEventList missing";

        // seats and ids of the seats of the loop
        int seen = 0;
        // Indexing without further tests is possible here only because the length checks above
        // have passed; keep this loop after them.
        for (int s = 0; s < n; s++)
        {
            int c = img.s_id[s];
            // Must come before the bit test: it keeps c within the bits that seen can hold and
            // within the tables indexed by character.
            if (c >= Data.CharaNum) return $"seat {s}: character id {c} out of range";
            // A loop's set-up is saved before anyone is cast (a new slot's seats all hold character 0); the set-up
            // casts them anew, so only a loop under way must seat each character once.
            if (((seen >> c) & 1) != 0 && img.state != gs_MakeLoop) return $"seat {s}: character id {c} seated twice";
            // One bit per character id. Ids 3, 5, 3 set bits 3 and 5, and the third seat then
            // finds bit 3 already set.
            seen |= 1 << c;
            if (img.s_nerau[s] != 255 && img.s_nerau[s] >= n) return $"seat {s}: aim {img.s_nerau[s]} is not a seat";
            if (img.s_place[s] > 32 && img.s_place[s] != 255) return $"seat {s}: place {img.s_place[s]} out of range";
            if (img.s_inside_yaku[s] >= RoleNum) return $"seat {s}: role {img.s_inside_yaku[s]} out of range";
            if (img.s_persona_yaku[s] >= RoleNum) return $"seat {s}: claimed role {img.s_persona_yaku[s]} out of range";
            for (int k = 0; k < n; k++)
            {
                int y = img.s_knowledge[k].data[s];
                // The cast turns a negative value into a very large one, so one comparison rejects
                // both ends of the range.
                if ((uint)y >= RoleNum) return $"seat {s}: known role {y} of seat {k} out of range";
            }
            for (int e2 = 0; e2 < Math.Min(img.s_yaku_rireki.Length, RirekiEntryMax); e2++)
                for (int d = 0; d < img.day; d++)
                {
                    // Every stored day is looked at, also past a 255, because 255 is itself a
                    // legal value here. Anything outside a byte would be cut when ReadHistory
                    // casts it.
                    int v = img.s_yaku_rireki[e2].array[s].data[d];
                    if ((uint)v > 255) return $"seat {s}: history entry {v} out of range";
                    int w = img.s_tohyo_rireki.Length > e2 ? img.s_tohyo_rireki[e2].array[s].data[d] : 255;
                    if ((uint)w > 255) return $"seat {s}: vote entry {w} out of range";
                }
        }

        // open scenarios up to the end marker
        int sceLen = SceOnLength(img);
        // Stops at the end marker as the load does, so the contents of the slots behind it do not
        // matter.
        for (int i = 0; i < sceLen && img.s_sceon_id[i] != 0xFFFF; i++)
        {
            if (img.s_sceon_id[i] >= Data.ScenarioNum) return $"open scenario {i}: id {img.s_sceon_id[i]} out of range";
            if (!SeatOrNone(img.s_sceon_Ptgt[i], n) || !SeatOrNone(img.s_sceon_Pmain[i], n)
                || !SeatOrNone(img.s_sceon_Pcounter[i], n))
                return $"open scenario {i}: seat out of range";
        }

        int memLen = Math.Min(MemEventNum, img.memEventRedistedList.Length);
        for (int k = 0; k < memLen; k++)
        {
            // The load uses r as an index into the gallery order, with 255 meaning that the event
            // is not registered.
            byte r = img.memEventRedistedList[k];
            if (r != 255 && r >= MemEventNum) return $"gallery event {k}: registration {r} out of range";
        }
        return null;
    }

    /// <summary>
    /// In a loop of 5 seats, 0 to 4 and 255 pass and 5 fails. The byte type leaves no negative
    /// case.
    /// </summary>
    private static bool SeatOrNone(byte v, int n) => v == 255 || v < n;

    /// <summary>True for the game states a game is saved in: a loop's set-up, a morning and a night.</summary>
    public static bool IsSaveState(int state) => state is gs_MakeLoop or gs_Morning or gs_Night;

    /// <summary>
    /// What a saved file must hold beyond what <see cref="CheckImage"/> asks of any image: a state a save is made in
    /// (the load re-enters it, and the others cannot be entered from nothing), a set-up on day 1, a loop under way
    /// with its number and its people, days 1 to the last day. A mode outside its set is mended to the default (autoMode
    /// 1: the player speaks first); <paramref name="mended"/> gets a line for each. Null when the file can be loaded,
    /// else what is wrong.
    /// </summary>
    public static string? CheckSavePoint(SaveDataManager.SaveDataFileImage img, List<string>? mended = null)
    {
        // Run CheckImage first: s_id is read below without a null test.
        if (!IsSaveState(img.state)) return $"state {img.state} is not one a game is saved in";
        if (img.day == 0) return "day 0";
        if (img.day > LastDay) return $"day {img.day} after the last day {LastDay}";
        if (img.state == gs_MakeLoop)
        {
            // The set-up branch ends here for a sound image; the seat count and loop number are
            // asked only of a loop under way.
            if (img.day != 1) return $"a loop's set-up on day {img.day}";
        }
        else if (img.totalNum == 0)
        {
            // A loop under way whose seats hold people while the count says there are none.
            for (int s = 0; s < img.s_id.Length; s++)
                if (img.s_id[s] != 0) return "a loop under way with people seated but a count of 0";
        }
        else if (img.loop == 0) return "a loop under way numbered 0";
        // The one place where a check changes the image. The value is corrected even when the
        // caller passes no list for the messages.
        if (img.autoMode > 1)
        {
            mended?.Add($"autoMode {img.autoMode} is not 0 or 1: taken as 1");
            img.autoMode = 1;
        }
        return null;
    }

    /// <summary>
    /// Null means the array is long enough. A yakuNum of 8 entries against a need of 9 gives
    /// "yakuNum holds 8, needs 9".
    /// </summary>
    private static string? Len<T>(T[]? a, int need, string name) =>
        a == null ? name + " missing" : a.Length < need ? $"{name} holds {a.Length}, needs {need}" : null;

    /// <summary>
    /// Tests the first rows entries only, each for presence and for at least cols values; the row
    /// count is checked first so that m[r] exists.
    /// </summary>
    private static string? Rows(SaveDataManager.UIntArrayData[]? m, int rows, int cols, string name)
    {
        if (m == null) return name + " missing";
        if (m.Length < rows) return $"{name} holds {m.Length} rows, needs {rows}";
        for (int r = 0; r < rows; r++)
            if (m[r]?.data == null || m[r].data.Length < cols) return $"{name} row {r} shorter than {cols}";
        return null;
    }

    /// <summary>
    /// Same test for matrices made of IntArrayData; change both overloads together.
    /// </summary>
    private static string? Rows(SaveDataManager.IntArrayData[]? m, int rows, int cols, string name)
    {
        if (m == null) return name + " missing";
        if (m.Length < rows) return $"{name} holds {m.Length} rows, needs {rows}";
        for (int r = 0; r < rows; r++)
            if (m[r]?.data == null || m[r].data.Length < cols) return $"{name} row {r} shorter than {cols}";
        return null;
    }

    /// <summary>
    /// Covers the entries the load may read, at most RirekiEntryMax. Fewer entries, even none, are
    /// accepted because ReadHistory also stops at the array's length, but each one present must
    /// have all seats and days.
    /// </summary>
    private static string? History(SaveDataManager.IntArray[]? h, int seats, int days, string name)
    {
        if (h == null) return name + " missing";
        for (int e = 0; e < h.Length && e < RirekiEntryMax; e++)
        {
            var arr = h[e]?.array;
            if (arr == null) return $"{name} entry {e} missing";
            if (arr.Length < seats) return $"{name} entry {e} holds {arr.Length} seats, needs {seats}";
            for (int s = 0; s < seats; s++)
                if (arr[s]?.data == null || arr[s].data.Length < days)
                    return $"{name} entry {e} seat {s} shorter than {days} days";
        }
        return null;
    }

    /// <summary>
    /// Rebuilds the store from <paramref name="image"/>, binds it and makes this store current (<c>Data.gd</c> and
    /// <c>Ravud.mydata</c>), then re-enters the saved game state at phase 0. The image is checked first: a damaged
    /// image is refused with nothing changed, false returned and the reason kept in <see cref="lastLoadError"/>.
    /// </summary>
    public bool GetFromBaseData(SaveDataManager.SaveDataFileImage image)
    {
        // Nothing may be assigned before this check: a refused image has to leave the running game
        // as it was, and the code below indexes the arrays without tests of its own.
        string? error = CheckImage(image);
        if (error != null)
        {
            lastLoadError = error;
            DevLog.Write("load: damaged save image: " + error);
            return false;
        }
        lastLoadError = null;
        var img = image;

        // 1.
        Ravud.mydata = this;
        Data.gd = this;
        // The image is bound, not copied. Later saves write into this same object, so the caller
        // must not reuse it for another store.
        baseData = img;
        pellName = img.pellName ?? "";

        // 2.
        int n = img.totalNum;
        chara.Clear();
        rate.Clear();
        lowrate.Clear();
        rateTbl = new RateTable();
        // A new list object, so anything still holding the previous knowTable no longer sees this
        // store's values.
        knowTable = new List<ushort>(n);
        b_trust = new List<List<float>>(n);
        b_trust_max = new List<List<float>>(n);
        b_trust_min = new List<List<float>>(n);
        b_love = new List<List<float>>(n);
        b_love_max = new List<List<float>>(n);
        b_love_min = new List<List<float>>(n);
        ba_trust = new List<List<float>>(n);
        ba_love = new List<List<float>>(n);
        b_hate = Zeros(n);
        ba_hate = Zeros(n);
        // The shared rates are not read from the image; they start at 0, one entry per seat, and
        // madeRateOnce is cleared further down.
        rate.AddRange(Zeros(n));
        lowrate.AddRange(Zeros(n));

        // 3.
        actions.Clear();
        actionsCanSelect.Clear();
        actionsDid.Clear();
        seState = ScenarioState.ss_none;
        // Characters without a seat must read -1; the seat loop fills in the others.
        Array.Fill(personFromId, -1);

        // 4. seats
        for (int s = 0; s < n; s++)
        {
            // The bias tables are not read from the image and start neutral: no shift, and bounds
            // as wide as the values themselves. GetInsideTrust and GetFriend then return the
            // stored trust and friendship unchanged by bias.
            b_trust.Add(Filled(n, 0f));
            b_trust_max.Add(Filled(n, 1f));
            b_trust_min.Add(Filled(n, 0f));
            b_love.Add(Filled(n, 0f));
            b_love_max.Add(Filled(n, 1f));
            // Friendship runs from -1 to 1, so its lower bound is -1 where that of trust is 0.
            b_love_min.Add(Filled(n, -1f));
            ba_trust.Add(Filled(n, 0f));
            ba_love.Add(Filled(n, 0f));
            knowTable.Add(img.s_knowTable[s]);

            var seat = new character();
            // Must come before the assignments below, which write into the seat's lists by index.
            seat.Initialize(n);
            int c = img.s_id[s];
            seat.id = (byte)c;
            seat.doa = img.s_doa[s];
            seat.place = img.s_place[s];
            seat.i_yaku = img.s_inside_yaku[s];
            seat.p_yaku = img.s_persona_yaku[s];
            seat.scenarioFlg = img.s_chara_scenario_flg[s];
            seat.hate = DecodeP16(img.s_hate[s]);
            seat.nerau = img.s_nerau[s];
            seat.scenarioRes = DecodeB8(img.s_chara_resource[c]);
            seat.kelm = DecodeP16(img.s_kelmList[c]);
            seat.allFlg = img.s_chara_all_flg[c];
            for (int k = 0; k < n; k++)
            {
                // Taken from the image and not from chara, because the seats after s have not been
                // added yet.
                int u = img.s_id[k];
                seat.knowledge[k] = (Setting.Yakuwari)img.s_knowledge[k].data[s];
                seat.i_trust[k] = DecodeP16(img.s_inside_trust[k].data[s]);
                seat.i_knowTable[k] = unchecked((ushort)img.s_inside_knowTable[k].data[s]);
                seat.i_rate[k] = DecodeP16(img.s_inside_rate[k].data[s]);
                seat.p_trust[k] = DecodeP16(img.s_persona_trust[k].data[s]);
                seat.p_knowTable[k] = unchecked((ushort)img.s_persona_knowTable[k].data[s]);
                seat.p_rate[k] = DecodeP16(img.s_persona_rate[k].data[s]);
                seat.friendship[k] = DecodeS16(img.s_friend[k].data[s]);
                seat.yakuBias[k] = DecodeP16(img.s_yaku_bias[k].data[s]);
                // Indexed by the two character ids, the mirror of the write in SetToBaseData.
                seat.love[k] = DecodeS16(img.s_loveList[u].data[c]);
            }
            for (int j = 0; j < BufNum; j++) seat.buf[j] = unchecked((ushort)img.s_buf[j].data[s]);
            ReadHistory(img.s_yaku_rireki, s, seat.yaku_rireki, img.day);
            ReadHistory(img.s_tohyo_rireki, s, seat.tohyo_rireki, img.day);
            // During a set-up several seats may hold character 0; the last one then wins, so three
            // such seats leave personFromId[0] at 2.
            personFromId[c] = s;
            chara.Add(seat);
            // tkelm is not saved but worked out from kelm and the known notes. The call must
            // follow the Add, since CalKelm ignores a seat that chara does not hold yet.
            CalKelm(s);
        }

        // 5. open scenarios
        sceOn.Clear();
        int sceLen = SceOnLength(img);
        for (int i = 0; i < sceLen && img.s_sceon_id[i] != 0xFFFF; i++)
        {
            var sd = new scenarioData { id = img.s_sceon_id[i], flg = img.s_sceon_flg[i] };
            // 255 means no seat: the field is then left at the value a new scenarioData starts
            // with.
            if (img.s_sceon_Ptgt[i] != 255) sd.targetP = img.s_sceon_Ptgt[i];
            if (img.s_sceon_Pmain[i] != 255) sd.mainP = img.s_sceon_Pmain[i];
            if (img.s_sceon_Pcounter[i] != 255) sd.counterP = img.s_sceon_Pcounter[i];
            // For these two and the power, 0 is the value that leaves the initial one in place.
            if (img.s_sceon_Ptuizui[i] != 0) sd.tuizuiP = img.s_sceon_Ptuizui[i];
            if (img.s_sceon_Pctuizui[i] != 0) sd.ctuizuiP = img.s_sceon_Pctuizui[i];
            if (img.s_sceon_power[i] != 0) sd.power = DecodeP16(img.s_sceon_power[i]);
            sceOn.Add(sd);
        }

        // 6.
        for (int j = 0; j < Data.ScenarioNum; j++) sce_harapeko[j] = DecodeP16(img.sce_ind_harapeko[j]);

        // 7.
        peopleFlg[5] = img.houkokuID;
        peopleFlg[7] = img.whiteID;
        peopleFlg[8] = img.humanID;
        peopleFlg[9] = img.blackID;

        // 8. public log
        nissiList.Clear();
        // Reads up to the first marker, which SetToBaseData puts right after the last entry.
        int logLen = Math.Min(NissiMax, KoukaiLength(img));
        for (int i = 0; i < logLen && img.s_koukai_scenario_id[i] != 0xFFFF; i++)
        {
            nissiList.Add(new nissiData
            {
                sid = img.s_koukai_scenario_id[i],
                aid = img.s_koukai_nissi_id[i],
                kakushi = img.s_koukai_date[i],
                talkerP = img.s_koukai_Ptalk[i],
                mainP = img.s_koukai_Pmain[i],
                tgtP = img.s_koukai_Ptgt[i],
            });
        }

        // 9.
        charaKakuList.Clear();

        // 10. re-enter the saved state at phase 0
        SetState(img.state);

        // 11. the player's master record
        ref var pc = ref Data.Chara[0];
        // pc refers to the shared character table, so these writes reach every reader of
        // Data.Chara[0], among them GetAbil, which takes the player's abilities from there.
        pc.name = pellName;
        pc.sex = img.pellSex;
        // The loop below assigns by index and needs six entries to exist.
        if (pc.abil == null || pc.abil.Count < 6) pc.abil = Zeros(6);
        for (int k = 0; k < 6; k++) pc.abil[k] = Setting.AbilityOf(img.pellAbil, k);

        // 12.-14.
        if (n > 0) shujinkoYaku = chara[0].i_yaku;
        SetColorData(0, img.pellColor);
        placeImgNum = img.place;
        // One bit per seat: 5 seats give 31, and 15 seats give 32767, which still fits the 16
        // bits. No seats give 0.
        kt_allNo = (ushort)((1 << n) - 1);
        madeRateOnce = false;

        // 15. gallery order
        memEventRedistedNum = 0;
        // The image maps event to registration number; this builds the reverse, number to event.
        // Event 4 with number 0 and event 2 with number 1 give the order 4, 2, then 255 for the
        // rest, and a count of 2.
        Array.Fill(memEventRedistedOrder, (byte)255);
        int memLen = Math.Min(MemEventNum, img.memEventRedistedList.Length);
        for (int k = 0; k < memLen; k++)
        {
            byte r = img.memEventRedistedList[k];
            if (r == 255) continue;
            memEventRedistedOrder[r] = (byte)k;
            memEventRedistedNum++;
        }

        // 16.-17.
        if (pf_loadDialogChecked) img.sce_all_flg |= 1UL << 49;
        // Opens RecalAllYakuBias, which does nothing while madeData is false. With state 0 the
        // flag keeps its former value.
        if (img.state != 0) madeData = true;
        return true;
    }

    // Entries e = 0, 1, ... of day d are appended until an entry is 255 or 10 have been taken.
    private static void ReadHistory(SaveDataManager.IntArray[] hist, int s, List<List<byte>> days, int day)
    {
        // Appends without clearing, so the day lists must be empty; the load passes those of a
        // newly made seat.
        int entries = Math.Min(hist.Length, RirekiEntryMax);
        int dmax = Math.Min(day, days.Count);
        for (int d = 0; d < dmax; d++)
        {
            var list = days[d];
            for (int e = 0; e < entries; e++)
            {
                // Bytes 3, 18, 255 for entries 0 to 2 give the list 3, 18. The order must be kept,
                // since IneligibleSeats takes the last entry of a day and reads the seat from its
                // low four bits, here 2.
                int v = hist[e].array[s].data[d];
                if (v == 255) break;
                list.Add((byte)v);
            }
        }
    }
}
