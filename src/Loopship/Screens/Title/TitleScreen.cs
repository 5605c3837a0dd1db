using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Save;

namespace Loopship.Screens.Title;

/// <summary>
/// The title menu at layer 0: title art by how far the story has been cleared, up to four entries (five on the
/// desktop edition, whose last one quits), a pulsing cursor, and for the cleared art a background that pans sideways.
/// Each entry hands over to its screen through cross-fades queued on the script runner; the title stays underneath
/// and takes input again when that screen has gone. On the first start after the options file had to be made again
/// while saved slots exist, a one-time notice is shown over it; so is one when a copy of a saved game was set aside
/// since the title last looked (after the first, when both are due).
/// </summary>
public class TitleScreen : Screen
{
    public const float LINE_HEIGHT = 44.5f;
    public const float SELECT_Y = 298f;
    /// <summary>The layer of the one-time start-up notice.</summary>
    public const uint NoticeLayer = 60400;
    /// <summary>The leftmost x of the panned background.</summary>
    public const float PanLimit = -479.25f;

    public int selectTgt;
    public int selectMax = 4;
    public float totalTime;
    public int clearType;
    public SaveDataManager? m_savedataManager;
    public GameLogManager? m_gameLogManager;
    public int state;
    public bool enterSelect;
    public bool isMouseEnable;
    public bool isScreenEnd;
    public bool isScroll_R;
    public bool isScroll_L;
    public bool isOnPointSelect;

    private RectNode? _stripL, _stripR;

    private static bool Desktop => Util.IsGooglePlayGamesPC();

    /// <summary>Whether Continue is in the visible list.</summary>
    public bool ContinueShown => m_savedataManager?.HaveSlot() ?? false;

    /// <summary>The title-art variant of the option marks: 3 true ending, 2 normal ending, 1 a special mark, else 0.</summary>
    public static int ClearTypeOf(Loopship.Game.State.GameData? gd)
    {
        if (gd is null) return 0;
        if (gd.pf_cleared) return 3;
        if (gd.pf_clearNormal) return 2;
        return gd.pf_clearKelm0 ? 1 : 0;
    }

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        // 1.
        Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        clearType = 0;
        m_gameLogManager = gameLogManager;
        m_savedataManager = gameLogManager?.m_saveDataManager;
        clearType = ClearTypeOf(m_savedataManager?.m_gameData ?? Loopship.Game.State.Data.gd);

        // 2.
        float b = clearType >= 2 ? 3f : 0f;
        string atlas = "title" + clearType.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var t = transform;
        Make(atlas, "title00_bg", 100, clearType >= 2 ? new Vector2(-340f, 0f) : Vector2.Zero, 1f);
        Make(atlas, "title01_logo", 110, new Vector2(84f, 181f), 1f);
        Make(atlas, "title02_active", 120, new Vector2(384.3f, 316f), 0.8f);
        Make(atlas, "title03_newgame", 130, new Vector2(433.8f - b, 290f - b), 0.8f);
        Make(atlas, "title04_continue", 140, new Vector2(433.8f - b, 335f - b), 0.8f);
        Make(atlas, "title05_option", 150, new Vector2(433.8f - b, 380f - b), 0.8f);
        Make(atlas, "title06_credit", 160, new Vector2(433.8f - b, 425f - b), 0.8f);
        if (Desktop) Make(clearType <= 1 ? "title_exit" : "title_exit2", "title08_exit", 170, new Vector2(433.8f - b, 470f - b), 0.8f);
        Make(atlas, "title07_credit", 180, new Vector2(246f, 526f - 2f * b), 1f);

        // 3.
        Show(100); Show(110); Show(130);
        if (m_spriteMap.TryGetValue(120, out var cursor)) cursor.SetRaycastTarget(false);

        // 4.
        selectMax = Desktop ? 5 : 4;
        if (ContinueShown)
        {
            Show(140);
            selectTgt = 1;
        }
        else
        {
            foreach (uint k in new uint[] { 150, 160, 170 })
                if (m_spriteMap.TryGetValue(k, out var s)) s.SetDisplayOffsetY(s.GetDisplayOffset().Y - LINE_HEIGHT);
            selectMax = Desktop ? 4 : 3;
        }

        // 5.
        Show(150); Show(160); if (Desktop) Show(170); Show(180);

        // 6.
        for (int raw = 0; raw < (Desktop ? 5 : 4); raw++) AttachEntry((uint)(130 + 10 * raw), raw);

        // 7.
        state = m_savedataManager?.initialState ?? 0;
        // A game's file found in the options' place is not among the games offered: the settings notice says that
        // instead, and the notice of where it was kept follows.
        // An options file that stays in its place (it could not be set aside) is said first, with why.
        if (m_savedataManager is { } kept && kept.OptionsFileKeptInPlace is not OptionsKeptInPlace.None and var why)
            OpenNotice(resourceManager, scriptParser, SetAsideWords.KeptInPlace(resourceManager, why, kept.SettingFolder), false);
        else if (m_savedataManager is { OptionsPlaceGameToTell: true } && m_savedataManager.prefLoadFailure == SaveLoadFailure.GameFile)
            OpenNotice(resourceManager, scriptParser, resourceManager.GetScreenText(SetAsideWords.Sheet, SetAsideWords.GameInOptionsPlaceRow), false);
        else if (state == 2) OpenNotice(resourceManager, scriptParser, resourceManager.GetScreenText(SetAsideWords.Sheet, 0), false);
        else TellSetAside();

        // 8.
        if (clearType >= 2) MakeStrips(t);

        // 9.
        isOnPointSelect = false;
        isMouseEnable = true;
        isScreenEnd = false;
        isScroll_R = isScroll_L = false;
        PlaceCursor();
        return true;
    }

    private void Make(string atlas, string sprite, uint key, Vector2 pos, float scale)
    {
        if (SetPackedTexture(0, transform, atlas, sprite, key, 100, pos) != 1)
        {
            DevLog.WriteOnce("title:" + atlas + "/" + sprite, "title: no sprite " + sprite + " in atlas " + atlas);
            return;
        }
        var s = m_spriteMap[key];
        if (scale != 1f) s.SetSize(scale);
        s.SetVisible(false);
    }

    private void Show(uint key)
    {
        if (m_spriteMap.TryGetValue(key, out var s)) s.SetVisible(true);
    }

    // Each copy of a game set aside and not yet told (at this start, or before a stop that came first) is told once,
    // over the title, after the settings notice: which game it is and the folder it lies in. It is taken off the list
    // when the player closes its notice.
    private bool TellSetAside()
    {
        if (m_savedataManager is not { } sdm || m_resourceManager is not { } rm || m_scriptParser is not { } sp) return false;
        if (sdm.PeekSetAside() is not { } told) return false;
        OpenNotice(rm, sp, SetAsideWords.Notice(rm, told), true);
        return true;
    }

    // Whether the notice open tells a copy set aside (taken off the list when it is closed).
    private bool _tellingSetAside;

    private void OpenNotice(ResourceManager rm, ScriptParser sp, string message, bool setAside)
    {
        _tellingSetAside = setAside;
        var notice = new YesNoDialogScreen();
        var canvas = rm.Scene.CreateLayer("YesNoDialogScreenCanvas60400", 32767);
        canvas.Active = false;
        notice.SetActive(false);
        notice.AttachCanvas(canvas);
        sp.SetScreen(notice, NoticeLayer, false);
        notice.SetDialogMessage(message, Math.Max(2, SetAsideWords.LinesOf(message)), false);
        state = 98;
        if (m_savedataManager is not null) m_savedataManager.initialState = 1;
    }

    private void AttachEntry(uint key, int raw)
    {
        if (!m_spriteMap.TryGetValue(key, out var s)) return;
        var n = s.Node;
        n.RaycastTarget = true;
        n.PointerEnter = _ => { if (isMouseEnable) isOnPointSelect = true; };
        n.PointerExit = _ => { if (isMouseEnable) isOnPointSelect = false; };
        if (Desktop) n.PointerDown = _ => EnterSelectMobile(raw);
        else n.PointerUp = _ => EnterSelectMobile(raw);
    }

    private void MakeStrips(SceneNode parent)
    {
        _stripL = MakeStrip(parent, "btnScroll_L_HitEvent", 0f, left: true);
        _stripR = MakeStrip(parent, "btnScroll_R_HitEvent", 1180f, left: false);
    }

    private RectNode MakeStrip(SceneNode parent, string name, float x, bool left)
    {
        var strip = new RectNode(name)
        {
            Color = new ColorF(0f, 0f, 0f, 0f),
            Position = new Vector2(x, 0f),
            Size = new Vector2(100f, 720f),
            RaycastTarget = true,
        };
        strip.PointerDown = _ =>
        {
            if (!isMouseEnable) return;
            if (left) isScroll_L = true; else isScroll_R = true;
        };
        strip.PointerExit = _ =>
        {
            if (!isMouseEnable) return;
            if (left) isScroll_L = false; else isScroll_R = false;
        };
        // On a touch screen lifting the finger is leaving the strip.
        if (!Desktop)
            strip.PointerUp = _ =>
            {
                if (left) isScroll_L = false; else isScroll_R = false;
            };
        parent.AddChild(strip);
        return strip;
    }

    /// <summary>The visible index of a raw entry index.</summary>
    public int VisibleIndex(int raw) => raw <= 1 || ContinueShownByCount ? raw : raw - 1;

    /// <summary>The raw entry index of a visible index.</summary>
    public int RawIndex(int visible) => visible == 0 || ContinueShownByCount ? visible : visible + 1;

    // Continue is hidden exactly when the list was shortened at set-up.
    private bool ContinueShownByCount => selectMax == (Desktop ? 5 : 4);

    private void PlaceCursor()
    {
        if (m_spriteMap.TryGetValue(120, out var c)) c.SetDisplayOffsetY(SELECT_Y + LINE_HEIGHT * selectTgt);
    }

    private void PlaySe(string key) => m_scriptParser?.m_soundManager?.PlaySe(key, 1f);

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        // 1.
        base.MyUpdate(ellapseSec, controllerContext, covered);
        if (IsFinalized) return true;
        int before = selectTgt;
        var sp = m_scriptParser;
        if (sp is not null && sp.scriptQueue.Count > 0)
        {
            // 2.
            isMouseEnable = !isScreenEnd;
        }
        else
        {
            if (state == 98)
            {
                // 3.
                if (sp is not null && sp.GetSelect(0) >= 0)
                {
                    sp.RemoveScreen(NoticeLayer);
                    state = 0;
                    isScreenEnd = false;
                    if (_tellingSetAside) m_savedataManager?.ToldSetAside();
                    _tellingSetAside = false;
                    TellSetAside();
                }
            }
            else if (!covered)
            {
                // 5.
                if (!m_isFading) Show(120);
                int s = Util.IsMenuUpDown(controllerContext, 30, 8);
                if (selectMax > 0) selectTgt = (selectTgt + selectMax + s) % selectMax;
                PlaceCursor();
                Pan(controllerContext);
                bool submit = controllerContext?.IsButtonPressed(0) ?? false;
                if (submit || enterSelect)
                {
                    enterSelect = false;
                    if (Activate(RawIndex(selectTgt)))
                    {
                        PlaySe("se_select");
                        isScreenEnd = true;
                    }
                }
            }
            // 6.
            isMouseEnable = true;
        }

        // 7.
        totalTime += 2f * FrameClock.DeltaTime;
        if (totalTime > 10000f) totalTime -= 10000f;
        if (selectTgt != before)
        {
            PlaySe("se_cursormove");
            totalTime = 0f;
        }
        // 8.
        if (m_spriteMap.TryGetValue(120, out var cursor)) cursor.SetColorCoeffA(0.7f + 0.3f * MathF.Sin(totalTime));
        return true;
    }

    private void Pan(IControllerInput? input)
    {
        if (clearType < 2 || !m_spriteMap.TryGetValue(100, out var bg)) return;
        var cc = input as ControllerContext;
        float d = 0f;
        if (input?.IsButtonDown(9) ?? false) d = -1f;
        else if (input?.IsButtonDown(10) ?? false) d = 1f;
        else if (cc is not null && MathF.Abs(cc.GetLeftStick().X) >= 0.25f) d = cc.GetLeftStick().X;
        else if (cc is not null && cc.IsMouseWheelUPDown()) d = -1f;
        else if (cc is not null && cc.IsMouseWheelDownDown()) d = 1f;
        else if (cc is not null && cc.IsTouchSwipeRIGHT() && !isScroll_R) d = -3f;
        else if (cc is not null && cc.IsTouchSwipeLEFT() && !isScroll_L) d = 3f;
        else if (isScroll_R) d = 1f;
        else if (isScroll_L) d = -1f;
        if (d == 0f) return;
        float x = Math.Clamp(bg.GetDisplayOffset().X - 2f * d, PanLimit, 0f);
        bg.SetDisplayOffsetX(x);
    }

    /// <summary>Runs the action of an entry by its raw index; false when the entry has nothing to open.</summary>
    private bool Activate(int raw)
    {
        var sp = m_scriptParser;
        if (sp is null) return false;
        switch (raw)
        {
            case 0: NewGame(sp); return true;
            case 1: Continue(sp); return true;
            case 2:
                // The options page belongs to the game menu; until its screen exists the entry opens nothing.
                if (!ScreenFactory.IsRegistered(Setting.Screen.s_GameMenuOption))
                {
                    DevLog.WriteOnce("title:options", "title: the options screen is not there yet");
                    return false;
                }
                Options(sp);
                return true;
            case 3: Credits(sp); return true;
            case 4:
                if (!Desktop) return false;
                PlatformServices.Current?.Host.Quit();
                return true;
        }
        return false;
    }

    /// <summary>The blue tint laid under the screens the title opens.</summary>
    public static uint Tint(ResourceManager? rm)
    {
        uint blue = rm?.defColor_blueScr ?? 0x006882FFu;
        return (blue & 0xFFFFFF00u) | (uint)Math.Max(0, (int)(blue & 0xFFu) - 159);
    }

    private void NewGame(ScriptParser sp)
    {
        sp.SetFadeScreen(new uint[] { 0 }, 400, 0.6f, 0, false, false, true);
        sp.WaitSec(0.01f, false);
        sp.AddScript(_ => { sp.SetColorScreen(0x000000FFu, 100); return true; }, ScriptParser.Script.EndAtOnce, true);
        sp.WaitFade(new uint[] { 400 }, true, true);
        sp.WaitSec(0.01f, false);
        sp.SetCopyScreen(new uint[] { 0, 100 }, 399, false);
        sp.WaitSec(0.01f, false);
        sp.AddScript(_ => { sp.SetScreen(Setting.Screen.s_CreateSlot, 200, true); return true; }, ScriptParser.Script.EndAtOnce, true);
        FadeCopyAway(sp, 0.7f);
    }

    private void Continue(ScriptParser sp)
    {
        sp.SetCopyScreen(new uint[] { 0 }, 399, false);
        sp.AddScript(_ =>
        {
            sp.SetColorScreen(Tint(m_resourceManager), 100);
            sp.SetScreen(Setting.Screen.s_LoadSlot, 200, true);
            return true;
        }, ScriptParser.Script.EndAtOnce, true);
        FadeCopyAway(sp, 0.21f);
    }

    // The frozen copy at 399 cross-fades away through 400.
    private static void FadeCopyAway(ScriptParser sp, float time)
        => sp.SetFadeScreen(new uint[] { 399 }, 400, time, 0, true, true, true);

    private void Options(ScriptParser sp)
    {
        sp.select[8] = 99;
        sp.SetFadeScreen(new uint[] { 0 }, 400, 0.21f, 0, false, false, true);
        sp.SetColorScreen(Tint(m_resourceManager), 100);
        sp.LoadTexture("menu_option");
        sp.LoadTexture("menu_keyconfig");
        sp.WaitLoad();
        sp.WaitFade(new uint[] { 400 }, true, true);
        sp.AddScript(_ => { sp.SetScreen(Setting.Screen.s_GameMenuOption, 400, true); return true; }, ScriptParser.Script.EndAtOnce, true);
    }

    private void Credits(ScriptParser sp)
    {
        sp.SetFadeScreen(new uint[] { 0 }, 400, 0.21f, 0, false, false, true);
        sp.SetColorScreen(0x000000FFu, 398);
        sp.LoadTexture("credit");
        sp.WaitLoad();
        sp.WaitFade(new uint[] { 400 }, true, true);
        sp.AddScript(_ => { sp.SetScreen(Setting.Screen.s_Credit, 200, true); return true; }, ScriptParser.Script.EndAtOnce, true);
        sp.SetFadeScreen(new uint[] { 398 }, 400, 0.5f, 0, true, true, true);
    }

    /// <summary>A pointer picks an entry by its raw index: it becomes the highlighted one.</summary>
    public void SelectTarget(int raw)
    {
        if (!isMouseEnable) return;
        selectTgt = VisibleIndex(raw);
        PlaceCursor();
        PlaySe("se_cursormove");
        // The pulse goes on: the handler runs between updates, so the next update sees no change to restart it for.
    }

    /// <summary>A pointer press on an entry: the first press highlights it, a press on the highlighted one acts.</summary>
    public void EnterSelectMobile(int raw)
    {
        if (!isMouseEnable || !isOnPointSelect) return;
        if (!Desktop && raw == 4) return;
        if (VisibleIndex(raw) != selectTgt) SelectTarget(raw);
        else enterSelect = true;
    }

    public override bool MyFinalize()
    {
        SetActive(false);
        base.MyFinalize();
        return true;
    }
}

/// <summary>The screen classes of the title group, registered with the layer map's factory at start-up.</summary>
public static class TitleScreens
{
    public static void Register()
    {
        ScreenFactory.Register(Setting.Screen.s_TitleLoad, static () => new TitleLoadScreen());
        ScreenFactory.Register(Setting.Screen.s_Title, static () => new TitleScreen());
        ScreenFactory.Register(Setting.Screen.s_CreateSlot, static () => new CreateSlotScreen());
        ScreenFactory.Register(Setting.Screen.s_LoadSlot, static () => new LoadSlotScreen());
        ScreenFactory.Register(Setting.Screen.s_Credit, static () => new CreditScreen());
        ScreenFactory.Register(Setting.Screen.s_PellSet, static () => new PellSetScreen());
        ScreenFactory.Register(Setting.Screen.s_SexSelect, static () => new SexSelWindow());
        ScreenFactory.Register(Setting.Screen.s_ColorSelect, static () => new ColorSelWindow());
        ScreenFactory.Register(Setting.Screen.s_Regist, static () => new RegistWindow());
        ScreenFactory.Register(Setting.Screen.s_FirstLoad, static () => new FirstLoadScreen());
    }
}
