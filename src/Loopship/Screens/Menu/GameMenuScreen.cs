/*
 * Builds and runs the in-game menu hub and its exits to a page, back to play, to a loop restart or
 * to the title. Open queues the veil, fade and atlas steps on the script queue, and the last step
 * creates the screen, whose InitializeGlm makes sprites, texts and pointer handlers. The handlers
 * mostly just raise flags; MyUpdate reads them beside the controller and calls Close or Decide,
 * which queue further script steps rather than switching screens directly. selectState holds the
 * question that is waiting for an answer, and MyUpdate takes no menu input while it is non-zero,
 * the queue is busy or the hub is covered. MenuScreens.Register has to run before Open can
 * succeed.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Save;
using TextAlign = Loopship.Core.TextAlign;

namespace Loopship.Screens.Menu;

/// <summary>
/// The in-game menu hub (layer 45001, over the veil at 45000): the player's status beside five entries (snapshot load
/// or loop restart, skill list, options, help, back to the title) and three action buttons. A page it opens returns
/// by leaving its entry in mailbox slot 8 and opening the hub again; the hub also owns the two roads out of play
/// (restart the loop from its first snapshot, and the title). While it exists nothing goes to the backlog.
/// </summary>
public class GameMenuScreen : MenuScreenBase
{
    protected override string Who => "menu";

    public const uint VeilLayer = 45000;
    public const uint Layer = 45001;
    /// <summary>
    /// Pages lie above the hub and below DialogLayer, so a dialog is drawn over both.
    /// </summary>
    public const uint PageLayer = 45100;
    public const uint DialogLayer = 45400;
    /// <summary>
    /// These numbers also index s_pages (0 to 3), are what slot 8 carries back, and give the sprite
    /// keys: entry e has its plain sprite at 10 + 20 * e and its highlight at 20 + 20 * e.
    /// Renumbering one means changing all of these together.
    /// </summary>
    public const int EntryLoad = 0, EntrySkill = 1, EntryOptions = 2, EntryHelp = 3, EntryTitle = 4;
    /// <summary>The highest level at which the level-up badge can show.</summary>
    public const int BadgeMaxLevel = 265;

    public int selectTgt;
    /// <summary>
    /// 0 means the menu takes input. Otherwise a dialog is open: 5 asks about the title, 8 asks
    /// about restarting the loop, 6 is the notice that the load failed, and 7 is the one-time
    /// notice from InitializeGlm. Answered maps each state to its outcome.
    /// </summary>
    public int selectState;
    public int selectMax = 5;
    public GameData? mydata;
    public SaveDataManager? m_savedataManager;
    /// <summary>
    /// Requests raised by pointer handlers and consumed in MyUpdate. Each is cleared only in the
    /// branch that acts on it, so a request raised during a frame that does something else waits
    /// for a later one.
    /// </summary>
    public bool isClose, isDicision, isBack;
    public bool isOnPoint, isOnPointAction;
    public bool isMouseEnable;
    /// <summary>
    /// Set once a dialog or a way out has been queued; it keeps the pointer disabled while the
    /// queue drains or the hub is covered.
    /// </summary>
    public bool isScreenEnd;

    /// <summary>
    /// The position in this array is also the index passed to EnterActionButton and the offset of
    /// the matching cursor, so 5001 at index 1 goes with cursor 5051.
    /// </summary>
    private static readonly uint[] s_actions = { 5000, 5001, 5002 };

    private static bool Desktop => Util.IsGooglePlayGamesPC();

    /// <summary>The page kinds of entries 0..3 and the atlases they load.</summary>
    private static readonly (Setting.Screen Kind, string[] Atlases)[] s_pages =
    {
        (Setting.Screen.s_GameMenuLoad, new[] { "menu_load" }),
        (Setting.Screen.s_GameMenuSkill, new[] { "menu_acList" }),
        (Setting.Screen.s_GameMenuOption, new[] { "menu_option", "menu_keyconfig" }),
        (Setting.Screen.s_GameMenuHelp, new[] { "help" }),
    };

    /// <summary>
    /// Opens the menu over a screen of play, the one way in for every opener (the discussion, the vote, a night's
    /// target choice, the move map, the result): "se_start", the veil at 45000, a frozen copy of the opener's layers
    /// cross-faded at 50002, the "menu" atlas loaded, then the hub at 45001. Callers ask only while the script queue is
    /// empty. False (and nothing queued) when the hub has no screen class.
    /// </summary>
    public static bool Open(ScriptParser sp, IReadOnlyList<uint> copyLayers)
    {
        // Checked before anything is queued, because otherwise the veil would go up with no hub to
        // take it down again.
        if (!ScreenFactory.IsRegistered(Setting.Screen.s_GameMenu))
        {
            DevLog.WriteOnce("page-kind:" + Setting.Screen.s_GameMenu, "the game menu has no screen class; not opened");
            return false;
        }
        sp.m_soundManager?.PlaySe("se_start", 1f);
        sp.SetColorScreen(Loopship.Screens.Title.TitleScreen.Tint(sp.m_rs), VeilLayer);
        sp.SetFadeScreen(copyLayers, 50002, 0.25f, 0, false, false, true);
        sp.LoadTexture("menu");
        // The atlas has to be in place before the hub is created, since InitializeGlm takes its
        // sprites from "menu" straight away.
        sp.WaitLoad();
        // The frozen copy's fade is waited for to its end, the skip chord held or not.
        sp.WaitFade(new uint[] { 50002 }, true, false);
        sp.AddScript(_ =>
        {
            sp.SetScreen(Setting.Screen.s_GameMenu, Layer, true);
            return true;
        }, ScriptParser.Script.EndAtOnce, true);
        return true;
    }

    /// <summary>Whether the level-up badge shows for these values.</summary>
    public static bool BadgeShown(int level, uint exp, ulong storyBits, IReadOnlyList<int> needExp)
        => level <= BadgeMaxLevel && (storyBits & GameData.saf_MoveRoomHintShown) != 0
           && (uint)level < (uint)needExp.Count && exp >= (uint)Math.Max(0, needExp[level]);

    /// <summary>
    /// Order matters here: AttachEntry and AttachAction look sprites up by key and silently skip a
    /// missing one, so the sprites must be made before the handlers are attached.
    /// </summary>
    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        // 1.
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        // Switched back on in MyFinalize; the two calls must stay paired or the backlog stays
        // silent after the menu is gone.
        MessageLog.canLogMessage = false;
        // 2. Only an entry index opens the hub on an entry: a stale 99 of another road gives entry 0.
        int slot8 = scriptParser.GetSelect(8);
        selectTgt = slot8 is >= 0 and <= 4 ? slot8 : 0;
        m_savedataManager = gameLogManager?.m_saveDataManager;
        mydata = m_savedataManager?.m_gameData ?? Data.gd;
        coverOther = true;
        var gd = mydata;
        var img = gd.baseData;
        bool cleared = gd.pf_clearNormal;

        // 3.
        if (SetPackedTexture(0, transform, "menu", "menu_window", 0, 100, new Vector2(66f, 26f)) == 1)
        {
            // Until the normal clear flag is set, entry 0 restarts the loop instead of opening the
            // load page (see Decide), so its plain and highlighted pictures are swapped while keys
            // 10 and 20 stay the same.
            if (!cleared)
            {
                ChangePackedTexture("menu", "menu_item07", 10);
                ChangePackedTexture("menu", "menu_item07_on", 20);
            }
            foreach (uint k in new uint[] { 0, 10, 30, 50, 70, 90, 110, 120, 130 }) Show(k, true);
            for (uint k = 20; k <= 100; k += 20)
            {
                // Exactly one highlight is visible: selectTgt = 2 shows key 60 and hides 20, 40,
                // 80 and 100. The highlights take no raycasts because the pointer handlers sit on
                // the plain sprites.
                Show(k, k == 20 + 20 * (uint)selectTgt);
                if (m_spriteMap.TryGetValue(k, out var on)) on.SetRaycastTarget(false);
            }
        }
        // 4.
        if (Make("menu", "menu_LvUP", 191, new Vector2(398f, 97f)))
        {
            // With no config the list is empty, so BadgeShown fails its range check and the badge
            // stays hidden.
            var need = resourceManager.m_config?.m_needExp ?? new List<int>();
            Show(191, img is not null && BadgeShown(img.pellLv, img.pellExp, img.sce_all_flg, need));
        }
        // 5.
        var (gx, gy) = GaugePlaces();
        for (int i = 0; i < 6; i++)
        {
            uint key = (uint)(1500 + i);
            if (!Make("interface", "colorbar", key, new Vector2(gx, gy[i]))) continue;
            var g = m_spriteMap[key];
            // The gauge is displayed at nine tenths of its texture width: 303 * 0.9 = 272.7.
            g.SetSizeInTextureX(303f);
            g.SetSizeInDisplayX(272.7f);
            g.InitImageGauge();
            // An ability of 50 fills the bar and 25 gives 0.5. A missing ability array, or one
            // with fewer than six values, leaves all six bars at 0.
            g.SetImageGauge((img?.pellAbil is { Length: > 5 } a ? a[i] : 0) / 50f);
            g.SetVisible(true);
            g.SetRaycastTarget(false);
        }
        // 6.
        int colour = img?.pellColor ?? 0;
        // Colours 0 to 11 map to sprites "c01" to "c12". Anything outside that range, negatives
        // included thanks to the uint cast, falls back to "c01".
        if (Make("menu", "c" + ((uint)colour < 12u ? colour + 1 : 1).ToString("D2", CultureInfo.InvariantCulture), 900, new Vector2(417f, 51f)))
        {
            var c = m_spriteMap[900];
            c.SetCenterPosition(464f, 97f);
            c.SetVisible(true);
            c.SetRaycastTarget(false);
        }
        // 7.
        Make("interface", "action_menu_close", 5000, new Vector2(839f, 53f));
        Make("interface", "action_dicision", 5001, new Vector2(839f, 306f));
        Make("interface", "action_back", 5002, new Vector2(839f, 403f));
        // 8.
        MakeTexts(resourceManager, gd);
        // 9.
        if (cleared && img is not null && (img.sce_all_flg & GameData.saf_LoadNoticeShown) == 0)
        {
            // The bit is set even when the dialog below is skipped. The dialog itself also needs
            // pf_loadDialogChecked to be clear, so a player who has already had it does not get it
            // again when only the bit is reset.
            img.sce_all_flg |= GameData.saf_LoadNoticeShown;
            if (!gd.pf_loadDialogChecked)
            {
                gd.pf_loadDialogChecked = true;
                // Makes MyUpdate wait for the dialog's answer before it accepts menu input; either
                // answer simply returns to the menu.
                selectState = 7;
                scriptParser.PlaySeInScript("se_square", 1f);
                scriptParser.SetDialogScreen(DialogLayer, resourceManager.GetScreenText(13, 0), 2, false);
            }
        }
        // 10.
        for (int e = 0; e < 5; e++) AttachEntry((uint)(10 + 20 * e), e);
        for (int n = 0; n < 3; n++) AttachAction(s_actions[n], n);
        // 11.
        Hint(5000, MenuIcon);
        Hint(5001, SubmitIcon);
        Hint(5002, CancelIcon);
        // 12.
        Cursor(5050, 5000, -1.125f, -1.125f);
        Cursor(5051, 5001, -1.125f, -0.75f);
        Cursor(5052, 5002, -1.125f, Desktop ? -0.75f : -1.125f);
        // 13.
        isMouseEnable = true;
        isScreenEnd = false;
        return true;
    }

    /// <summary>
    /// Top positions of the six ability bars per language. The default row is evenly spaced: 243,
    /// 287.25, 331.5 and so on to 464.25. The number column in MakeTexts is aligned to these, so
    /// move them together.
    /// </summary>
    private static (float X, float[] Y) GaugePlaces() => Setting.language switch
    {
        1 => (211f, new[] { 245.7f, 290.175f, 333.375f, 377.7f, 422.775f, 465.525f }),
        2 => (211f, new[] { 243.075f, 288.3f, 330.75f, 375.975f, 421.5f, 463.65f }),
        _ => (208f, Enumerable.Range(0, 6).Select(i => 243f + 44.25f * i).ToArray()),
    };

    private void MakeTexts(ResourceManager rm, GameData gd)
    {
        // An unknown language is treated as 1, which keeps the three-element layout arrays below
        // within bounds.
        int lang = (uint)Setting.language < 3u ? Setting.language : 1;
        var img = gd.baseData;
        float y1 = new[] { 146f, 145f, 143f }[lang];
        Area("nm_sx", new[] { 10, 30, 10 }[lang], 1, 40, 10000, new Vector2(170f, y1), TextAlign.k_text_Left, 0.65f);
        Area("loop", 5, 1, 40, 10100, new Vector2(458f, y1), TextAlign.k_text_Center, 0.65f);
        Area("abil", 3, 6, new[] { 44, 44, 45 }[lang], 10200, new Vector2(460f, 239f), TextAlign.k_text_Center, 0.55f);
        Area("lv_ex", 8, 2, 34, 10300, new Vector2(356f, new[] { 69f, 68f, 67f }[lang]), TextAlign.k_text_Center, 0.6f);

        string name = TextArea.EscapePlayerText(gd.pellName);
        int sex = img?.pellSex ?? 0;
        // Language 1 appends a letter after plain spaces; the others use a full-width space and
        // the name from Setting.SexName, or nothing when the value lies outside that table.
        string nmsx = lang == 1
            ? " " + name + (sex switch { 0 => "      M", 1 => "      F", _ => "      N/A" })
            : name + "\u3000" + ((uint)sex < (uint)Setting.SexName.Length ? Setting.SexName[sex] : "");
        SetText("nm_sx", nmsx, true, false);
        SetText("loop", (img?.loop ?? 0).ToString(CultureInfo.InvariantCulture), true, false);
        var sb = new StringBuilder();
        for (int i = 0; i < 6; i++)
        {
            if (i > 0) sb.Append('\n');
            sb.Append(img?.pellAbil is { Length: > 5 } a ? a[i] : 0);
        }
        SetText("abil", sb.ToString(), true, false);
        SetText("lv_ex", (img?.pellLv ?? 1).ToString(CultureInfo.InvariantCulture) + "\n"
                         + (img?.pellExp ?? 0).ToString(CultureInfo.InvariantCulture), true, false);
        // Language 0 keeps the even line spacing of the text area. The other two have uneven bars,
        // so each number is placed on its own. The values are the GaugePlaces positions times 4/3,
        // less about 4.5: 245.7 gives 327.6, stored as 323.2. The x value is likewise 460 * 4/3 =
        // 613.3333. Y is negated because it runs downward from the upper left.
        if (lang != 0 && m_textAreaMap.TryGetValue("abil", out var abil))
        {
            float[] ys = lang == 1
                ? new[] { 323.2f, 382.4f, 440f, 499.1f, 559.2f, 616.2f }
                : new[] { 319.4f, 379.7f, 436.2f, 496.5f, 557.4f, 613.7f };
            for (int i = 0; i < 6; i++) abil.SetFromLeftUpper(i, 613.3333f, -ys[i]);
        }
    }

    /// <summary>
    /// Registers the area under its name, which SetText then uses to find it, so each Area call
    /// must come before the SetText for that name.
    /// </summary>
    private void Area(string name, int len, int lines, int height, int depth, Vector2 pos, TextAlign align, float scale)
    {
        var a = new TextArea();
        a.Root.Name = name + "TextArea";
        SetTextArea(a, name, len, lines, height, pos, 0, depth, m_resourceManager?.m_defaultFont, align);
        a.SetSize(scale);
    }

    private void AttachEntry(uint key, int entry)
    {
        if (!m_spriteMap.TryGetValue(key, out var s)) return;
        var n = s.Node;
        n.RaycastTarget = true;
        n.PointerEnter = _ => isOnPoint = true;
        n.PointerExit = _ => isOnPoint = false;
        // On desktop a press acts at once. Elsewhere the release acts, and EnterSelect then also
        // requires the pointer to be on an entry still, so dragging off before letting go cancels
        // the tap.
        if (Desktop) n.PointerDown = _ => EnterSelect(entry);
        else n.PointerUp = _ => EnterSelect(entry);
    }

    private void AttachAction(uint key, int index)
    {
        if (!m_spriteMap.TryGetValue(key, out var s)) return;
        var n = s.Node;
        n.RaycastTarget = true;
        n.PointerEnter = _ =>
        {
            isOnPointAction = true;
            SetActionButtonVisible((uint)(5050 + index), true);
        };
        n.PointerExit = _ =>
        {
            isOnPointAction = false;
            SetActionButtonVisible((uint)(5050 + index), false);
        };
        if (Desktop) n.PointerDown = _ => EnterActionButton(index);
        else n.PointerUp = _ => EnterActionButton(index);
    }

    // ---- pointer ----

    public void EnterSelect(int entry)
    {
        if (!isMouseEnable || !(isOnPoint || Desktop)) return;
        if (entry != selectTgt) SelectTarget(entry);
        else isDicision = true;
    }

    public void SelectTarget(int entry)
    {
        if (!isMouseEnable) return;
        isOnPoint = true;
        if (entry == selectTgt || (uint)entry >= 5u) return;
        MoveTo(entry);
    }

    private void MoveTo(int entry)
    {
        // The old highlight is hidden before selectTgt changes, because its key is derived from
        // that field.
        Show((uint)(20 + 20 * selectTgt), false);
        selectTgt = entry;
        Show((uint)(20 + 20 * selectTgt), true);
        PlaySe("se_cursormove");
    }

    public void EnterActionButton(int index)
    {
        if (!isMouseEnable || !(isOnPointAction || Desktop)) return;
        switch (index)
        {
            case 0: isClose = true; break;
            case 1: isDicision = true; break;
            case 2: isBack = true; break;
        }
    }

    private void PlaySe(string key) => m_scriptParser?.m_soundManager?.PlaySe(key, 1f);

    // ---- the frame ----

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        // 1.
        base.MyUpdate(ellapseSec, controllerContext, covered);
        // Tested after the base update, so a screen that is finalized by then does not touch its
        // sprites.
        if (IsFinalized) return true;
        // Hidden at the start of each frame and shown again in step 4, so the buttons are visible
        // only in frames where the menu accepts input.
        foreach (uint k in s_actions) Show(k, false);
        // 2.
        var sp = m_scriptParser;
        // Close, Decide and the two roads out all queue steps, so this test also stops a second
        // request from being handled while the first is still running.
        if (covered || sp is null || sp.scriptQueue.Count > 0)
        {
            isMouseEnable = !isScreenEnd;
            return true;
        }
        // 3.
        if (selectState != 0)
        {
            int a = sp.GetSelect(0);
            // -1 means no answer yet, so the question stays open and is checked again next frame.
            if (a != -1) Answered(sp, a);
            isMouseEnable = true;
            return true;
        }
        // 4.
        foreach (uint k in s_actions) Show(k, true);
        int d = Util.IsMenuUpDown(controllerContext, 30, 8);
        // Adding selectMax before the remainder makes the list wrap both ways: from entry 0 with d
        // = -1 it gives 4, and from entry 4 with d = 1 it gives 0.
        int next = (selectTgt + selectMax + d) % selectMax;
        // 5.
        if (next != selectTgt) MoveTo(next);
        // 6.
        else if ((controllerContext?.IsButtonPressed(1) ?? false) || isBack)
        {
            isBack = false;
            Close(sp);
        }
        else if ((controllerContext?.IsButtonPressed(6) ?? false) || isClose)
        {
            isClose = false;
            Close(sp);
        }
        else if ((controllerContext?.IsButtonPressed(0) ?? false) || isDicision)
        {
            isDicision = false;
            PlaySe("se_select");
            Decide(sp, selectTgt);
        }
        // 7.
        isMouseEnable = true;
        return true;
    }

    private void Answered(ScriptParser sp, int a)
    {
        switch (selectState)
        {
            case 6:
            case 7:
                selectState = 0;
                return;
            case 8 when a == 1:
                {
                    bool ok;
                    try
                    {
                        // The snapshot is loaded before any screen is torn down, so a failure can
                        // still return to the intact menu. No manager, a false result and an
                        // exception all end in the same notice.
                        ok = m_savedataManager?.LoadSlot(m_savedataManager.m_currentSlotId, SaveDataManager.LoopStartFileName) ?? false;
                    }
                    catch (Exception e)
                    {
                        DevLog.Write("menu: loading the loop start raised " + e.GetType().Name + ": " + e.Message);
                        ok = false;
                    }
                    if (ok) RestartRoad(sp);
                    else
                    {
                        // Missing or unreadable: the notice, with the store and the file as they were.
                        selectState = 6;
                        sp.SetDialogScreen(DialogLayer, m_resourceManager!.GetScreenText(13, 3), 1, false);
                    }
                    return;
                }
            case 5 when a == 1:
                // selectState stays at 5 here. The steps queued by TitleRoad make MyUpdate return
                // early, so the same answer is not handled twice; the successful restart under
                // state 8 relies on this too.
                TitleRoad(sp);
                return;
            case 5:
            case 8:
                // Only 0 counts as a refusal and gives the menu back; any other value leaves the
                // question pending.
                if (a == 0) selectState = 0;
                return;
        }
    }

    private void Close(ScriptParser sp)
    {
        PlaySe("se_cancel");
        sp.AddScript(_ =>
        {
            sp.m_sb[VeilLayer]?.SetFade(0.15f, 0f, 0);
            sp.m_sb[Layer]?.SetFade(0.15f, 0f, 0);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        // The atlas is unloaded after this wait, so the hub does not lose its pictures while it is
        // still fading.
        sp.WaitFade(new uint[] { VeilLayer, Layer }, true, true);
        sp.UnloadTexture("menu");
        isScreenEnd = true;
    }

    private void Decide(ScriptParser sp, int entry)
    {
        // Before the normal clear, entry 0 asks about restarting the loop; after it, the entry
        // falls through to the load page in s_pages.
        if (entry == EntryLoad && !(mydata?.pf_clearNormal ?? false))
        {
            selectState = 8;
            sp.SetDialogScreen(DialogLayer, m_resourceManager!.GetScreenText(13, 2), 2, true);
            isScreenEnd = true;
            return;
        }
        if (entry == EntryTitle)
        {
            selectState = 5;
            sp.SetDialogScreen(DialogLayer, m_resourceManager!.GetScreenText(13, 1), 2, true);
            isScreenEnd = true;
            return;
        }
        if ((uint)entry >= (uint)s_pages.Length) return;
        var (kind, atlases) = s_pages[entry];
        if (!ScreenFactory.IsRegistered(kind))
        {
            // A page that is not there yet opens nothing; the hub stays as it is.
            DevLog.WriteOnce("menu-page:" + kind, "menu: no page " + kind + " yet");
            return;
        }
        sp.AddScript(_ =>
        {
            sp.m_sb[Layer]?.SetFade(0.4f, 0f, 0);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        // The page's atlases load while the hub fades out. Both waits must finish before "menu" is
        // unloaded and the page is created, so the hub keeps its pictures to the end and the page
        // finds its own ready.
        foreach (var a in atlases) sp.LoadTexture(a);
        sp.WaitLoad();
        sp.WaitFade(new uint[] { Layer }, true, false);
        sp.UnloadTexture("menu");
        sp.AddScript(_ =>
        {
            sp.SetScreen(kind, PageLayer, true);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        isScreenEnd = true;
    }

    private void StartLoader(ScriptParser sp, ResourceLoader.LoadState state)
    {
        // The loader must be given its state before the thread starts, because the thread works
        // from this same loader object.
        sp.resourceLoader.Initialize(state, "none");
        sp.loaderThread.MyStart(ScriptParser.LoaderThreadEntry(sp.resourceLoader));
    }

    /// <summary>
    /// Shared first half of both roads out: fades in black at layer 50000 while the music fades,
    /// and starts loading only once the black is fully up. The caller's own steps are queued behind
    /// the final wait, so they run after the load.
    /// </summary>
    private void BlackOut(ScriptParser sp, float startVolume)
    {
        sp.WaitSec(0.01f, false);
        sp.AddScript(_ =>
        {
            sp.SetColorScreen(0x000000FFu, 50000);
            sp.m_sb[50000]?.SetFadeIn(0.5f, 0);
            sp.m_soundManager?.FadeBgm(startVolume, 0f, 1f, true, -1);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        sp.WaitFade(new uint[] { 50000 }, false, true);
        sp.AddScript(_ => { StartLoader(sp, ResourceLoader.LoadState.ls_All); return true; }, ScriptParser.Script.EndAtOnce, false);
        sp.WaitLoad();
    }

    /// <summary>Play again from the loop's first snapshot, already loaded into the store.</summary>
    private void RestartRoad(ScriptParser sp)
    {
        // Held in a local because the queued step uses it after RemoveAllScreen has taken this
        // menu away.
        var rm = m_resourceManager!;
        BlackOut(sp, 1f);
        sp.AddScript(_ =>
        {
            sp.RemoveAllScreen();
            rm.UnloadAllData(false, false);
            // RemoveAllScreen took the first black screen too, so it is put back without a fade,
            // and the loading screen then fades in above it.
            sp.SetColorScreen(0x000000FFu, 50000);
            sp.SetScreen(Setting.Screen.s_Loading, 50001, true);
            sp.m_sb[50001]?.SetFadeIn(0.5f, 0);
            return true;
        }, ScriptParser.Script.EndAtOnce, true);
    }

    /// <summary>Out of play: every screen goes and the title is built again.</summary>
    private void TitleRoad(ScriptParser sp)
    {
        var rm = m_resourceManager!;
        BlackOut(sp, -1f);
        sp.AddScript(_ =>
        {
            sp.RemoveAllScreen();
            rm.UnloadAllData(false, false);
            rm.SetAndClearCache();
            sp.SetScreen(Setting.Screen.s_LightBall, 500, false);
            // This second load is started inside the step, after the old data has been unloaded.
            // The WaitLoad queued behind it holds back the title until the load is done.
            StartLoader(sp, ResourceLoader.LoadState.ls_Menu);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        sp.WaitLoad();
        sp.AddScript(_ =>
        {
            sp.SetScreen(Setting.Screen.s_Title, 0, true);
            // The title is built at layer 0 beneath this black, which the fade at layer 300 then
            // uses as its source for 1.2 seconds.
            sp.SetColorScreen(0x000000FFu, 100);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        sp.SetFadeScreen(new uint[] { 100 }, 300, 1.2f, 0, false, true, true);
        sp.AddScript(_ => { sp.m_soundManager?.PlayBgm("bgm08", 0f, 1f, -1, true); return true; }, ScriptParser.Script.EndAtOnce, false);
        sp.WaitFade(new uint[] { 300 }, true, true);
    }

    public override bool ChangeActionButton()
    {
        base.ChangeActionButton();
        // Fetches the "interface" texture afresh and hands it to the action buttons that exist,
        // then has the button hints refresh their icons.
        var ui = m_resourceManager?.GetTexture("interface");
        foreach (uint k in s_actions) if (m_spriteMap.TryGetValue(k, out var s)) s.ChangeUITexture(ui);
        foreach (var h in _hints) h.ChangeButtonIcon();
        return true;
    }

    public override bool MyFinalize()
    {
        SetActive(false);
        MessageLog.canLogMessage = true;
        base.MyFinalize();
        return true;
    }
}

/// <summary>The screen classes of the game menu group, registered with the layer map's factory at start-up.</summary>
public static class MenuScreens
{
    /// <summary>
    /// Has to run before the menu is used: Open refuses without the hub's own entry, and Decide
    /// logs and stays put for a page that is not registered. Each factory call creates a new
    /// screen, so no state carries over between openings except through the save data and slot 8.
    /// </summary>
    public static void Register()
    {
        ScreenFactory.Register(Setting.Screen.s_GameMenu, static () => new GameMenuScreen());
        ScreenFactory.Register(Setting.Screen.s_GameMenuOption, static () => new GameMenuOptionScreen());
        ScreenFactory.Register(Setting.Screen.s_GameMenuLoad, static () => new GameMenuLoadScreen());
        ScreenFactory.Register(Setting.Screen.s_GameMenuSkill, static () => new GameMenuSkillScreen());
        ScreenFactory.Register(Setting.Screen.s_GameMenuKeyConfig, static () => new GameMenuKeyConfigScreen());
        ScreenFactory.Register(Setting.Screen.s_GameMenuHelp, static () => new GameMenuHelpScreen());
    }
}
