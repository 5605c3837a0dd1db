/*
 * Shows the morning report as a small state machine that MyUpdate advances only once the script
 * queue has drained, so each state either queues a whole batch of scripts or reads the answer to
 * the dialog queued before it. State 0 queues the attack report; state 1 waits for its dialog and
 * then chooses between the player's own result (2, then 3) and closing at once (4). Night results
 * come as bytes holding a seat in the low four bits and the Kelmir flag in 0x10. The static report
 * builders return the text with its line count, and the queueing methods pass both to the dialog.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Save;

namespace Loopship.Screens.InGame;

/// <summary>
/// The morning's results at layer 100: who was found attacked in the night (or that nobody was), then, for an
/// engineer or doctor with a result for the night, that result. It draws nothing itself: it queues portraits, tints,
/// fades, sounds and dialogs on the script runner, waits for each dialog to be closed, and then releases the engine
/// and fades itself out.
/// </summary>
public class YakuKekkaScreen : Screen
{
    /// <summary>
    /// Step of the report, 0 to 5. Close sets 5, which MyUpdate has no case for, so nothing is
    /// queued again while the screen fades out.
    /// </summary>
    public int state;
    public GameData mydata = null!;

    private const uint Backdrop = 15, PortraitLayer = 20, Cover = 29, Copy = 30, Dialog = 200;
    private static readonly Vector4 AttackTint = new(0.6f, 0.208f, 0.31f, 1f);
    private static readonly Vector4 DoctorTint = new(0.208f, 0.31f, 0.6f, 1f);
    private static readonly Vector4 ScanTint = new(0.4f, 0.4f, 0.4f, 1f);

    public override bool Initialize(ResourceManager resourceManager, ScriptParser scriptParser, bool screenActive)
        => InitializeGlm(resourceManager, scriptParser, scriptParser?.m_gameLogManager);

    /// <summary>
    /// Takes the store held by the log manager's save data when there is one, otherwise Data.gd.
    /// The state returns to 0 so that a reused screen starts again with the attack report.
    /// </summary>
    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        coverOther = true;
        mydata = gameLogManager?.m_saveDataManager?.m_gameData ?? Data.gd;
        // The later steps read the day and the dead list from baseData, so a store without one is
        // replaced by the global store.
        if (mydata?.baseData is null) mydata = Data.gd;
        state = 0;
        return true;
    }

    private string Row(int row) => m_resourceManager?.GetScreenText(28, row) ?? "";

    public string NameOf(int seat)
    {
        // The cast turns a negative seat into a huge number, so one comparison rejects both ends
        // of the range and an unknown seat yields an empty name.
        if ((uint)seat >= (uint)mydata.chara.Count) return "";
        int id = mydata.chara[seat].id;
        return TextArea.EscapePlayerText((uint)id < (uint)Data.Chara.Length ? Data.Chara[id].name : "");
    }

    /// <summary>Names joined for a line: in English ", " and " and " before the last; in Japanese and Chinese row 13
    /// between every two names.</summary>
    public string JoinNames(IReadOnlyList<int> seats)
    {
        // Each seat is resolved through NameOf first. With no resource manager there is no
        // separator row to read, so the names are simply run together.
        var names = new string[seats.Count];
        for (int i = 0; i < seats.Count; i++) names[i] = NameOf(seats[i]);
        return m_resourceManager is { } rm ? JoinNames(rm, names, Setting.language) : string.Concat(names);
    }

    /// <summary>Names joined for a line in <paramref name="language"/>.</summary>
    public static string JoinNames(ResourceManager rm, IReadOnlyList<string> names, int language)
    {
        var sb = new System.Text.StringBuilder();
        string sep = rm.GetScreenText(28, 13);
        for (int i = 0; i < names.Count; i++)
        {
            if (i > 0)
            {
                // Only names after the first get something in front: in language 1 three names
                // give "A, B and C", two give "A and B", and a single name stands alone.
                if (language == 1) sb.Append(i == names.Count - 1 ? " and " : ", ");
                else sb.Append(sep);
                // A line may break after a joining word, never inside a name (see PhraseLines).
                if (language != 1) sb.Append(PhraseLines.Mark);
            }
            sb.Append(names[i]);
        }
        return sb.ToString();
    }

    // ---- the words of the dialogs, and the lines each is placed for ----

    /// <summary>Who was found attacked in the night (<paramref name="names"/> joined), with the bug about or not.</summary>
    public static (string Text, int Lines) AttackReport(ResourceManager rm, string names, bool bug)
        => (PhraseLines.Join(rm.GetScreenText(28, bug ? 2 : 1), names, rm.GetScreenText(28, 3)), bug ? 1 : 2);

    /// <summary>The engineer's scan of <paramref name="name"/>: a Kelmir or not.</summary>
    public static (string Text, int Lines) ScanReport(ResourceManager rm, string name, bool kelmir, int language)
        => language == 1
            ? (rm.GetScreenText(28, 5) + name + (kelmir ? " was " + KelmirName + "." : rm.GetScreenText(28, 8)), 1)
            : (PhraseLines.Join(rm.GetScreenText(28, 5), name, rm.GetScreenText(28, 6)) + "\n" + (kelmir ? KelmirName + rm.GetScreenText(28, 7) : rm.GetScreenText(28, 8)), 2);

    /// <summary>The doctor's one sleeper <paramref name="name"/>: a Kelmir or not.</summary>
    public static (string Text, int Lines) SleeperReport(ResourceManager rm, string name, bool kelmir, int language)
        => (language == 1
            ? rm.GetScreenText(28, 15) + name + (kelmir ? " was " + KelmirName + "." : rm.GetScreenText(28, 12))
            : PhraseLines.Join(rm.GetScreenText(28, 15), name, rm.GetScreenText(28, 6)) + "\n" + (kelmir ? KelmirName + rm.GetScreenText(28, 11) : rm.GetScreenText(28, 12)), 2);

    /// <summary>The doctor's sleepers of whom <paramref name="names"/> (joined) were Kelmir.</summary>
    public static (string Text, int Lines) KelmirFound(ResourceManager rm, string names)
        => (PhraseLines.Join(rm.GetScreenText(28, 9), names, rm.GetScreenText(28, 10)), 3);

    /// <summary>
    /// Uses entry 7 of the role names, with a fixed word when the table has fewer than eight
    /// entries.
    /// </summary>
    private static string KelmirName
        => Setting.YakushokuName.Length > 7 ? Setting.YakushokuName[7] : "Kelmir";

    /// <summary>The seats attacked last night, in seat order.</summary>
    public List<int> AttackedLastNight()
    {
        var list = new List<int>();
        var img = mydata.baseData;
        // Bounded by the shorter of the seat count and the dead list; a missing list counts as
        // length 0 and gives an empty result.
        int n = Math.Min((int)img.totalNum, img.deadList?.Length ?? 0);
        // An entry of 255 is passed over; any other matches when it is two less than the current
        // day, so on day 5 the seats marked 3 are listed.
        for (int s = 0; s < n; s++)
            if (img.deadList![s] != 255 && img.deadList[s] + 2 == img.day) list.Add(s);
        return list;
    }

    /// <summary>The player's results of last night (the result history of index day - 2), or an empty list.</summary>
    public IReadOnlyList<byte> ResultsOfLastNight()
    {
        // Seat 0 is the player. On day 2 the index is 0, the first entry; on day 1 it is -1, so
        // the range check returns the empty list.
        if (mydata.chara.Count == 0) return Array.Empty<byte>();
        var hist = mydata.chara[0].yaku_rireki;
        int d = mydata.baseData.day - 2;
        return d >= 0 && d < hist.Count ? hist[d] : Array.Empty<byte>();
    }

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        var sp = m_scriptParser;
        // Queued scripts must have run out before the state moves on; otherwise a dialog's answer
        // could be read before that dialog had been opened.
        if (covered || sp is null || sp.scriptQueue.Count != 0) return true;
        switch (state)
        {
            case 0:
                QueueAttackReport(sp);
                state = 1;
                break;
            case 1:
                // A negative selection means the dialog is still open, so the state stays put and
                // is tried again on the next update.
                if (sp.GetSelect(0) < 0) break;
                int role = mydata.chara.Count > 0 ? mydata.chara[0].i_yaku : 0;
                // Only role 1 (engineer) or 2 (doctor) with at least one result goes to state 2,
                // which QueueOwnResult relies on when it indexes chara[0] and the results.
                state = role is 1 or 2 && ResultsOfLastNight().Count > 0 ? 2 : 4;
                break;
            case 2:
                QueueOwnResult(sp);
                state = 3;
                break;
            case 3:
                if (sp.GetSelect(0) >= 0) Close(sp);
                break;
            case 4:
                Close(sp);
                break;
        }
        return true;
    }

    private void QueueAttackReport(ScriptParser sp)
    {
        var gd = mydata;
        // With no dead counted for the day before, a sound and the row 4 dialog are enough. No
        // portrait layer is opened, so there is none to fade out either.
        if (gd.GetDeadNum(gd.baseData.day - 1) < 1)
        {
            sp.PlaySeInScript("se_jin_02", 1f);
            sp.SetDialogScreen(Dialog, Row(4), 1, false);
            return;
        }
        var attacked = AttackedLastNight();
        bool playerAttacked = attacked.Contains(0);
        // The layers are set up inside a queued script, so they come into being in order with the
        // portraits, clip and fade queued after it.
        sp.AddScript(_ =>
        {
            sp.SetScreen(Setting.Screen.s_Chara, PortraitLayer, true);
            sp.SetColorScreen(playerAttacked ? 0x6E0B00FFu : 0x00000000u, Backdrop);
            if (sp.m_sb.TryGetValue(PortraitLayer, out var chara)) chara.SetColorCoeff(AttackTint);
            sp.SetColorScreen(0x000000FFu, Cover);
            return true;
        }, ScriptParser.Script.EndAtOnce, single: false);
        // The player gets no portrait, but j still counts that entry. Seats 0 and 4 put seat 4 at
        // position 2, while seat 4 alone goes to position 0.
        for (int j = 0; j < attacked.Count; j++)
            if (attacked[j] != 0) sp.ShowChara(attacked[j], 3, j * 2, PortraitLayer, false);
        sp.SetClipAnim(new[] { PortraitLayer }, new Vector4(210f, 120f, 540f, 306f), 0f, 1f, true, null, true);
        sp.SetFadeScreen(new[] { Cover }, Copy, 0.2f, 5, false, true, true);
        sp.PlaySeInScript(playerAttacked ? "se_jin_06" : "se_jin_03", 1f);
        // Role count 8 is the bug. The length check guards against a short or missing table, which
        // counts as no bug.
        bool bug = gd.baseData.yakuNum is { Length: > 8 } yn && yn[8] > 0;
        var (report, lines) = AttackReport(m_resourceManager!, JoinNames(attacked), bug);
        sp.SetDialogScreen(Dialog, report, lines, false);
        // Both fades use the Copy layer, so the opening one must be over before the closing one
        // starts.
        sp.WaitFade(new[] { Copy }, true, true);
        sp.SetFadeScreen(new[] { Backdrop, PortraitLayer }, Copy, 0.1f, 5, true, true, true);
    }

    /// <summary>
    /// Opens the portrait layer under the cover for an own result. The tint is applied in the same
    /// script, after SetScreen, because the layer has to exist before it can be looked up.
    /// </summary>
    private void OpenTinted(ScriptParser sp, Vector4 tint)
    {
        sp.AddScript(_ =>
        {
            sp.SetScreen(Setting.Screen.s_Chara, PortraitLayer, true);
            if (sp.m_sb.TryGetValue(PortraitLayer, out var chara)) chara.SetColorCoeff(tint);
            sp.SetColorScreen(0x000000FFu, Cover);
            return true;
        }, ScriptParser.Script.EndAtOnce, single: false);
    }

    /// <summary>
    /// Three cases: the engineer's scan, a doctor with one sleeper, and a doctor with several,
    /// where only the Kelmir are named.
    /// </summary>
    private void QueueOwnResult(ScriptParser sp)
    {
        var gd = mydata;
        var results = ResultsOfLastNight();
        var window = new Vector4(250f, 120f, 540f, 306f);
        if (gd.chara[0].i_yaku == 1)
        {
            // Only the engineer's last entry is shown. For example 0x13 is seat 3 and a Kelmir,
            // while 0x03 is the same seat without the flag.
            byte e = results[^1];
            int t = e & 0x0F;
            bool kelmir = (e & 0x10) != 0;
            bool attacked = (uint)t < (uint)gd.chara.Count && gd.chara[t].doa == 2;
            OpenTinted(sp, attacked ? AttackTint : ScanTint);
            // A Kelmir result takes precedence over the attacked pose here, whereas the tint above
            // depends on the attack alone.
            sp.ShowChara(t, kelmir ? 0 : attacked ? 3 : 1, 2, PortraitLayer, false);
            sp.SetClipAnim(new[] { PortraitLayer }, window, 0f, 1f, true, null, true);
            sp.SetFadeScreen(new[] { Cover }, Copy, 0.1f, 0, false, true, true);
            sp.PlaySeInScript(kelmir ? "se_jin_04" : "se_square", 1f);
            var (text, lines) = ScanReport(m_resourceManager!, NameOf(t), kelmir, Setting.language);
            sp.SetDialogScreen(Dialog, text, lines, false);
        }
        else if (results.Count == 1)
        {
            int s = results[0] & 0x0F;
            bool kelmir = (results[0] & 0x10) != 0;
            OpenTinted(sp, DoctorTint);
            sp.ShowChara(s, 3, 2, PortraitLayer, false);
            sp.SetClipAnim(new[] { PortraitLayer }, window, 0f, 1f, true, null, true);
            sp.SetFadeScreen(new[] { Cover }, Copy, 0.1f, 0, false, true, true);
            sp.PlaySeInScript(kelmir ? "se_jin_04" : "se_square", 1f);
            var (text, lines) = SleeperReport(m_resourceManager!, NameOf(s), kelmir, Setting.language);
            sp.SetDialogScreen(Dialog, text, lines, false);
        }
        else
        {
            // Keeps the flagged sleepers only: 0x12, 0x05 and 0x17 leave seats 2 and 7.
            var k = new List<int>();
            foreach (byte b in results) if ((b & 0x10) != 0) k.Add(b & 0x0F);
            OpenTinted(sp, DoctorTint);
            sp.SetFadeScreen(new[] { Cover }, Copy, 0.1f, 0, false, true, true);
            // Portraits appear for one or two Kelmir, the first at position 2 and the second at 0.
            // Three or more are given by name only.
            if (k.Count is 1 or 2)
            {
                for (int i = 0; i < k.Count; i++) sp.ShowChara(k[i], 3, i == 0 ? 2 : 0, PortraitLayer, false);
                sp.SetClipAnim(new[] { PortraitLayer }, window, 0f, 1f, true, null, true);
            }
            if (k.Count > 0)
            {
                sp.PlaySeInScript("se_jin_04", 1f);
                var (text, lines) = KelmirFound(m_resourceManager!, JoinNames(k));
                sp.SetDialogScreen(Dialog, text, lines, false);
            }
            else
            {
                sp.PlaySeInScript("se_square", 1f);
                sp.SetDialogScreen(Dialog, Row(14), 2, false);
            }
        }
        sp.WaitFade(new[] { Copy }, true, true);
        // No backdrop was opened for an own result, so only the portraits fade out.
        sp.SetFadeScreen(new[] { PortraitLayer }, Copy, 0.1f, 5, true, true, true);
    }

    /// <summary>
    /// Sets the state first so that no later update closes twice, then raises forward and fades
    /// layer 100, the screen's own.
    /// </summary>
    private void Close(ScriptParser sp)
    {
        state = 5;
        mydata.forward = true;
        sp.SetFadeScreen(new uint[] { 100 }, 50001, 0.1f, 0, true, true, true);
    }

    public override bool MyFinalize()
    {
        SetActive(false);
        base.MyFinalize();
        return true;
    }
}
