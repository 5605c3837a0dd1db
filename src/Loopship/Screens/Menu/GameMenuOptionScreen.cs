/*
 * Edits the options directly in the shared game data, so a change takes effect while the page is
 * still open. InitializeGlm draws the stored values and copies them into the o_ fields; Back and
 * CloseMenu write those copies back, while Decide and KeyConfig keep the edits and autosave them.
 * Keys reach the values through MyUpdate and KeyStep, the pointer through slider handlers and
 * on/off areas, and both redraw the same handles and indicators. Leaving is queued on the script
 * parser, and MyUpdate takes no input while the queue holds anything or another screen covers the
 * page.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Save;

namespace Loopship.Screens.Menu;

/// <summary>
/// The options page: music and effect volumes, message speed, and the two stops of message skipping; on the desktop
/// edition it leads on to the key configuration. It is opened from the menu hub (layer 45100), from the title (layer
/// 400, mailbox slot 8 at 99) and by the key configuration on its way back. It edits the options mirror of the store
/// in place, keeps the values it found so that Back restores them, and commits through an options-only autosave.
/// </summary>
public class GameMenuOptionScreen : Screen
{
    public const uint HubLayer = 45100;
    public const uint TitleLayer = 400;
    /// <summary>
    /// One step is 0.05 of volume or 5 of message speed: 1 / 0.05 and (110 - 10) / 5 both give 20.
    /// </summary>
    public const int Steps = 20;

    /// <summary>
    /// Rows 0 to 2 are the sliders for music, effects and message speed; rows 3 and 4 are the two
    /// skip switches.
    /// </summary>
    public int selectTgt;
    public bool fromTitle;
    public int selectMax = 5;
    /// <summary>
    /// The live game data and not a copy: what is written here stays unless Restore undoes it.
    /// </summary>
    public GameData? mydata;
    /// <summary>
    /// The values found on opening, kept just as stored, even when out of range, so that Restore
    /// puts back exactly what was there.
    /// </summary>
    public float o_bgmVol, o_seVol;
    public uint o_msgSpeed;
    public bool o_skipStopAtEvent, o_skipStopAtRavud;
    /// <summary>
    /// Index 0 is the place of "on" and index 1 that of "off".
    /// </summary>
    public readonly float[] ButtonX = { 584.175f, 714.825f };
    /// <summary>
    /// The heights of the two switch indicators; they are filled in InitializeGlm because the first
    /// depends on the language.
    /// </summary>
    public readonly float[] ButtonY = new float[2];
    public SliderNode? sliderBGM, sliderSE, sliderMassegeSpeed;
    /// <summary>
    /// Requests raised by the action buttons; the exit method that serves a request clears its
    /// flag.
    /// </summary>
    public bool isMenuClose, isKeyConfig, isDicision, isBack;
    public bool isOnPoint;
    /// <summary>
    /// Gate for the pointer and slider handlers: while it is false they change no option and select
    /// no row.
    /// </summary>
    public bool isMouseEnable;
    public bool isOnPointAction;

    private readonly List<UIButtonSetting> _hints = new();
    /// <summary>
    /// Tops of the three slider rows, shared by the handle, the hit area and the fill.
    /// </summary>
    private static readonly float[] RowY = { 203f, 293f, 416f };

    /// <summary>The tops of the on/off hit areas of the two skip rows (authoring units); each is 82.5 by 24.</summary>
    public static readonly float[] SlotTop = { 262.65f, 352.5f };
    /// <summary>
    /// Indexed by selectTgt, so the order must match the rows.
    /// </summary>
    private static readonly Vector2[] CursorAt =
        { new(140f, 202f), new(140f, 294f), new(140f, 415f), new(550f, 257.925f), new(550f, 347.325f) };

    private static bool Desktop => Util.IsGooglePlayGamesPC();

    /// <summary>The layer this page is on: the title's or the hub's.</summary>
    public uint MyLayer => fromTitle ? TitleLayer : HubLayer;

    // ---- values as the page shows and edits them ----

    /// <summary>A stored volume as the page uses it: within 0..1, and 1 for one that is not a number.</summary>
    public static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    /// <summary>A stored message speed as the page uses it: 10..110 (the nearest valid value).</summary>
    public static int Speed(uint s) => (int)Math.Clamp(s, 10u, 110u);

    /// <summary>The slider position of a volume (nearest whole step).</summary>
    public static int VolumeStep(float v) => (int)MathF.Round(Volume(v) * Steps, MidpointRounding.AwayFromZero);

    /// <summary>The slider position of a message speed: (110 - speed) / 5.</summary>
    public static int SpeedStep(uint s) => (110 - Speed(s)) / 5;

    /// <summary>One key step of the message speed, in signed arithmetic: right (+1) is faster, kept within 10..110.</summary>
    public static uint StepSpeed(uint s, int c) => (uint)Math.Clamp(Speed(s) - 5 * c, 10, 110);

    /// <summary>
    /// Sprites are made before ActionButton runs, because it skips a key that has no sprite. The o_
    /// copies can be taken near the end, since nothing before them writes an option: each slider
    /// gets its handler only after its first value.
    /// </summary>
    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        // 1.
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        coverOther = true;
        selectTgt = 0;
        selectMax = 5;
        // Decides the page's layer, its way out and whether the menu's close button is offered.
        fromTitle = scriptParser.GetSelect(8) == 99;
        mydata = gameLogManager?.m_saveDataManager?.m_gameData ?? Data.gd;
        var gd = mydata;
        // 2.
        ButtonY[0] = Setting.language == 1 ? 266.7f : 267.3f;
        ButtonY[1] = 356.7f;

        // 3.
        Sprite("menu_option", "option_bg", 0, new Vector2(53f, 27f), true, false);
        // Out-of-range values are pulled into range for drawing only; the stored ones stay as they
        // are until the player changes them.
        Fill(0, VolumeStep(gd.pf_bgmVolume));
        Fill(1, VolumeStep(gd.pf_seVolume));
        Fill(2, SpeedStep(gd.pf_msgSpeed));
        Sprite("menu_option", "option_scrollBar", 100, new Vector2(HandleX(VolumeStep(gd.pf_bgmVolume)), RowY[0]), true, false);
        Sprite("menu_option", "option_scrollBar", 200, new Vector2(HandleX(VolumeStep(gd.pf_seVolume)), RowY[1]), true, false);
        Sprite("menu_option", "option_scrollBar", 300, new Vector2(HandleX(SpeedStep(gd.pf_msgSpeed)), RowY[2]), true, false);
        Sprite("menu_option", "option_onButton", 400, new Vector2(ButtonX[gd.pf_skipStopAtEvent ? 0 : 1], ButtonY[0]), true, false, 1.12f);
        Sprite("menu_option", "option_onButton", 500, new Vector2(ButtonX[gd.pf_skipStopAtRavud ? 0 : 1], ButtonY[1]), true, false, 1.12f);
        Sprite("interface", "action_menu_close", 5000, new Vector2(839f, 53f), false, true);
        Sprite("interface", "action_dicision", 5001, new Vector2(839f, 306f), false, true);
        Sprite("interface", "action_back", 5002, new Vector2(839f, 403f), false, true);
        // From the title the close button is never shown, so this button takes its height of 53;
        // in the menu it stands below it at 150.
        if (Desktop) Sprite("menu_keyconfig", "action_keyconfig", 5003, new Vector2(839f, fromTitle ? 53f : 150f), false, true);
        Sprite("interface", "cursor_yellow", 5010, CursorAt[0], false, false);

        // 4.
        sliderBGM = MakeSlider("SliderBGM", 0, VolumeStep(gd.pf_bgmVolume), BGMSliderChanged);
        sliderSE = MakeSlider("SliderSE", 1, VolumeStep(gd.pf_seVolume), SESliderChanged);
        sliderMassegeSpeed = MakeSlider("SliderMessageSpeed", 2, SpeedStep(gd.pf_msgSpeed), MessageSpeedSliderChanged);
        // The on/off hit areas lie round the indicator as it is drawn, in every language: the indicator stands at the
        // same height in Chinese as in Japanese, and areas placed higher there would take no click on it.
        OnOff("btnMesSkipEventOn", 13, new Vector2(579.75f, SlotTop[0]));
        OnOff("btnMesSkipEventOff", 23, new Vector2(710.25f, SlotTop[0]));
        OnOff("btnMesSkipDiscussionOn", 14, new Vector2(579.75f, SlotTop[1]));
        OnOff("btnMesSkipDiscussionOff", 24, new Vector2(710.25f, SlotTop[1]));

        // 5.
        ActionButton(5000, 0, MenuIcon, new Vector2(-1.125f, -1.125f));
        ActionButton(5001, 1, SubmitIcon, new Vector2(-1.125f, -0.75f));
        ActionButton(5002, 2, CancelIcon, new Vector2(-0.975f, -1.35f));
        if (Desktop) ActionButton(5003, 3, DataIcon, new Vector2(-1.125f, -0.75f));

        // 6.
        o_bgmVol = gd.pf_bgmVolume;
        o_seVol = gd.pf_seVolume;
        o_msgSpeed = gd.pf_msgSpeed;
        o_skipStopAtEvent = gd.pf_skipStopAtEvent;
        o_skipStopAtRavud = gd.pf_skipStopAtRavud;
        isMenuClose = isKeyConfig = isDicision = isBack = false;
        isOnPoint = isOnPointAction = false;
        isMouseEnable = true;
        return true;
    }

    /// <summary>
    /// Left edge of the handle: 172 at step 0, 172 + 277 * 10 / 20 = 310.5 at step 10 and 449 at
    /// step 20.
    /// </summary>
    private static float HandleX(int step) => 172f + 277f * step / Steps;

    /// <summary>
    /// A sprite that cannot be placed is logged and its key stays out of m_spriteMap. Code that
    /// moves sprites later therefore looks keys up with TryGetValue, and the page goes on without
    /// the picture.
    /// </summary>
    private void Sprite(string atlas, string sprite, uint key, Vector2 pos, bool shown, bool hits, float scale = 1f)
    {
        if (SetPackedTexture(0, transform, atlas, sprite, key, 100, pos) != 1)
        {
            DevLog.WriteOnce("options:" + sprite, "options: no sprite " + sprite + " in " + atlas);
            return;
        }
        var s = m_spriteMap[key];
        if (scale != 1f) s.SetSize(scale);
        s.SetVisible(shown);
        s.SetRaycastTarget(hits);
    }

    private SliderNode MakeSlider(string name, int row, int value, Action handler)
    {
        // Authoring units to frame pixels: the travel of 277 becomes about 369.3. The hit area is
        // 15.75 units wider than the travel, and half of that, 7.875, is the inset at each end.
        const float k = 4f / 3f;
        var s = new SliderNode(name)
        {
            Position = new Vector2(172f, RowY[row]) * k,
            Size = new Vector2(292.75f, 28.5f) * k,
            MinValue = 0,
            MaxValue = Steps,
            HandleInset = (292.75f - 277f) * 0.5f * k,
            Travel = 277f * k,
        };
        s.SetValueWithoutNotify(value);
        // Merely pointing at a slider selects its row; no press is needed.
        s.PointerEnter = _ => SelectTarget(row);
        s.PointerExit = _ => { if (isMouseEnable) isOnPoint = false; };
        transform.AddChild(s);
        // Attached after the first value, so that value runs no handler.
        s.ValueChanged = (_, v) =>
        {
            // A change that arrives while the page takes no input leaves the option and the drawn
            // handle alone.
            if (!isMouseEnable) return;
            MoveHandle(row, v);
            handler();
        };
        return s;
    }

    /// <summary>
    /// The SliderNode takes the input while separate sprites show the state, so each change of
    /// value has to move the handle and the fill here.
    /// </summary>
    private void MoveHandle(int row, int step)
    {
        if (m_spriteMap.TryGetValue((uint)(100 * (row + 1)), out var h)) h.SetDisplayOffsetX(HandleX(step));
        if (m_spriteMap.TryGetValue(FillKey(row), out var f)) f.SetImageGauge(FillShare(step));
    }

    // The slider's fill: the interface's bar laid along the track the panel shows (from 178 to 458.75 across, 18 high
    // about the row's middle), filled up to the handle's middle.
    private const float FillLeft = 178f, FillWidth = 280.75f;

    /// <summary>
    /// Row 1 has its handle at key 200 and its fill at 260; MoveHandle relies on both patterns.
    /// </summary>
    private static uint FillKey(int row) => (uint)(100 * (row + 1) + 60);

    /// <summary>
    /// The share of the bar up to the handle's middle, 7.875 right of its left edge. Step 0 gives
    /// 1.875 / 280.75, about 0.007, and step 20 about 0.993, so the bar is never quite empty or
    /// full.
    /// </summary>
    private static float FillShare(int step) => (HandleX(step) + 7.875f - FillLeft) / FillWidth;

    private void Fill(int row, int step)
    {
        uint key = FillKey(row);
        // 14.25 is half the slider's height of 28.5 and 9 half the bar's 18, which centres the bar
        // on the row: row 0 gets 203 + 5.25 = 208.25.
        Sprite("interface", "colorbar", key, new Vector2(FillLeft, RowY[row] + 14.25f - 9f), true, false);
        if (!m_spriteMap.TryGetValue(key, out var g)) return;
        g.SetSizeInTextureX(303f);
        g.SetSizeInDisplayX(FillWidth * (4f / 3f));
        g.InitImageGauge();
        g.SetImageGauge(FillShare(step));
    }

    /// <summary>
    /// Makes a transparent area that still catches the pointer. The tens digit of request is 1 for
    /// on and 2 for off, the units digit is the row: 13 turns row 3 on, 24 turns row 4 off.
    /// </summary>
    private void OnOff(string name, int request, Vector2 pos)
    {
        var n = new RectNode(name)
        {
            Color = new ColorF(0f, 0f, 0f, 0f), Position = pos * (4f / 3f), Size = new Vector2(82.5f, 24f) * (4f / 3f),
            RaycastTarget = true,
        };
        n.PointerEnter = _ => SelectTarget(request % 10);
        n.PointerExit = _ => { if (isMouseEnable) isOnPoint = false; };
        if (Desktop) n.PointerDown = _ => EnterSelect(request);
        else n.PointerUp = _ => EnterSelect(request);
        transform.AddChild(n);
    }

    /// <summary>
    /// Gives a button its hint icon, its cursor at key 5050 + n and its handlers; n is also what
    /// EnterActionButton switches on. A button whose sprite is missing gets none of these.
    /// </summary>
    private void ActionButton(uint key, int n, string action, Vector2 cursor)
    {
        if (!m_spriteMap.TryGetValue(key, out var b)) return;
        var h = new UIButtonSetting(b.Node);
        h.Initialize(action, m_scriptParser, -66f, -15f, 45f, 23f);
        _hints.Add(h);
        SetActionButtonCursor((uint)(5050 + n), b.Node, cursor.X, cursor.Y);
        var node = b.Node;
        node.PointerEnter = _ => PointerActionEnter(n);
        node.PointerExit = _ => PointerActionExit(n);
        if (Desktop) node.PointerDown = _ => EnterActionButton(n);
        else node.PointerUp = _ => EnterActionButton(n);
        // Above the sliders and the hit areas.
        node.SiblingIndex = int.MaxValue;
    }

    /// <summary>
    /// Besides the four buttons this holds the row cursor, 5010, which is hidden and shown along
    /// with them.
    /// </summary>
    private static readonly uint[] s_buttons = { 5000, 5001, 5002, 5003, 5010 };

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        // 1.
        base.MyUpdate(ellapseSec, controllerContext, covered);
        if (IsFinalized) return true;
        // Everything is hidden first, so the early return for a covered or busy page leaves no
        // button or cursor showing.
        foreach (uint k in s_buttons) SetActionButtonVisible(k, false);
        // 2.
        var sp = m_scriptParser;
        if (covered || sp is null || sp.scriptQueue.Count > 0)
        {
            // Shuts the pointer handlers too, since they run outside this method and could change
            // options during a queued exit.
            isMouseEnable = false;
            return true;
        }
        // 3.
        if (!fromTitle) SetActionButtonVisible(5000, true);
        SetActionButtonVisible(5001, true);
        SetActionButtonVisible(5002, true);
        if (Desktop) SetActionButtonVisible(5003, true);
        SetActionButtonVisible(5010, true);
        // 4.
        int d = Util.IsMenuUpDown(controllerContext, 30, 8);
        int c = Util.IsMenuLeftRight(controllerContext, 30, 8);
        // Wraps over the five rows: up from row 0 gives (0 + 5 - 1) % 5 = 4. A row change comes
        // before a value step, so a diagonal input only moves the cursor.
        int row = (selectTgt + 5 + d) % 5;
        if (row != selectTgt)
        {
            // 5.
            selectTgt = row;
            PlaySe("se_cursormove");
            PlaceCursor();
        }
        else if (c != 0)
        {
            // 6.
            PlaySe("se_cursormove");
            // A row change or value step uses up the frame; button requests from the pointer stay
            // set until a frame without either.
            KeyStep(c);
        }
        else if ((controllerContext?.IsButtonPressed(0) ?? false) || isDicision) Decide();
        else if ((controllerContext?.IsButtonPressed(1) ?? false) || isBack) Back();
        else if (((controllerContext?.IsButtonPressed(6) ?? false) || isMenuClose) && !fromTitle) CloseMenu();
        else if (Desktop && ((controllerContext?.IsButtonPressed(2) ?? false) || isKeyConfig)) KeyConfig();
        // 8.
        isMouseEnable = true;
        return true;
    }

    private void PlaceCursor()
    {
        if (m_spriteMap.TryGetValue(5010, out var cur)) cur.SetDisplayOffset(CursorAt[selectTgt]);
    }

    private void PlaySe(string key) => m_scriptParser?.m_soundManager?.PlaySe(key, 1f);

    private SoundManager? Sound => m_scriptParser?.m_soundManager;

    /// <summary>
    /// One left or right step on the selected row. For a slider row the old value is read first,
    /// because setting the slider can run its handler, which writes the value of a whole step into
    /// the option; the line after it then stores the old value plus one step.
    /// </summary>
    private void KeyStep(int c)
    {
        var gd = mydata!;
        switch (selectTgt)
        {
            case 0:
                {
                    float old = Volume(gd.pf_bgmVolume);
                    if (sliderBGM is { } s) s.Value += c;
                    // Steps from the stored volume, not from the slider: 0.52 becomes 0.57, where
                    // the slider alone would give 11 / 20 = 0.55. Both draw the handle at step 11.
                    gd.pf_bgmVolume = Math.Clamp(old + 0.05f * c, 0f, 1f);
                    MoveHandle(0, VolumeStep(gd.pf_bgmVolume));
                    // Applied at once, so the player hears the music at the new volume while
                    // choosing.
                    Sound?.ChangeDefBgmVolume(gd.pf_bgmVolume);
                    break;
                }
            case 1:
                {
                    float old = Volume(gd.pf_seVolume);
                    if (sliderSE is { } s) s.Value += c;
                    gd.pf_seVolume = Math.Clamp(old + 0.05f * c, 0f, 1f);
                    MoveHandle(1, VolumeStep(gd.pf_seVolume));
                    if (Sound is { } sm) sm.seDefVolume = gd.pf_seVolume;
                    break;
                }
            case 2:
                {
                    uint old = gd.pf_msgSpeed;
                    if (sliderMassegeSpeed is { } s) s.Value += c;
                    // Right lowers the number: 60 becomes 55 and the handle goes from step 10 to
                    // 11. At 10 and 110 a further step changes nothing.
                    gd.pf_msgSpeed = StepSpeed(old, c);
                    MoveHandle(2, SpeedStep(gd.pf_msgSpeed));
                    break;
                }
            case 3:
                // Left and right both just flip the switch; the direction in c plays no part for
                // rows 3 and 4.
                gd.pf_skipStopAtEvent = !gd.pf_skipStopAtEvent;
                PlaceIndicator(400, 0, gd.pf_skipStopAtEvent);
                break;
            case 4:
                gd.pf_skipStopAtRavud = !gd.pf_skipStopAtRavud;
                PlaceIndicator(500, 1, gd.pf_skipStopAtRavud);
                break;
        }
    }

    private void PlaceIndicator(uint key, int row, bool on)
    {
        if (m_spriteMap.TryGetValue(key, out var s)) s.SetDisplayOffset(ButtonX[on ? 0 : 1], ButtonY[row]);
    }

    // ---- slider handlers ----

    public void BGMSliderChanged()
    {
        var gd = mydata!;
        // Dragging stores whole steps only: position 13 gives 13 / 20 = 0.65.
        gd.pf_bgmVolume = Math.Clamp((sliderBGM?.Value ?? 0) / (float)Steps, 0f, 1f);
        PlaySe("se_cursormove");
        Sound?.ChangeDefBgmVolume(gd.pf_bgmVolume);
    }

    public void SESliderChanged()
    {
        var gd = mydata!;
        gd.pf_seVolume = Math.Clamp((sliderSE?.Value ?? 0) / (float)Steps, 0f, 1f);
        PlaySe("se_cursormove");
        // Effects have no call like the one for music; their volume is a field of the sound
        // manager and is set directly.
        if (Sound is { } sm) sm.seDefVolume = gd.pf_seVolume;
    }

    public void MessageSpeedSliderChanged()
    {
        // The reverse of SpeedStep: position 0 gives 110 and position 20 gives 10. The result fits
        // the unsigned field because the slider runs from 0 to Steps.
        mydata!.pf_msgSpeed = (uint)(110 - 5 * (sliderMassegeSpeed?.Value ?? 0));
        PlaySe("se_cursormove");
    }

    // ---- pointer ----

    public void SelectTarget(int row)
    {
        if (!isMouseEnable) return;
        isOnPoint = true;
        // The unsigned comparison also refuses a negative row, so CursorAt is never read outside
        // its five places.
        if (row == selectTgt || (uint)row >= 5u) return;
        selectTgt = row;
        PlaceCursor();
        PlaySe("se_cursormove");
    }

    /// <summary>
    /// Sets a switch to the state of the area pressed, where a key step flips it.
    /// </summary>
    public void EnterSelect(int request)
    {
        if (!isMouseEnable || !(isOnPoint || Desktop)) return;
        var gd = mydata!;
        bool on = request / 10 == 1;
        if (request % 10 == 3)
        {
            // Pressing the state that is already set does nothing, not even a sound.
            if (gd.pf_skipStopAtEvent == on) return;
            gd.pf_skipStopAtEvent = on;
            PlaceIndicator(400, 0, on);
        }
        else if (request % 10 == 4)
        {
            if (gd.pf_skipStopAtRavud == on) return;
            gd.pf_skipStopAtRavud = on;
            PlaceIndicator(500, 1, on);
        }
        else return;
        PlaySe("se_cursormove");
    }

    /// <summary>
    /// Only notes the request; the exit itself runs from MyUpdate, which also orders competing
    /// requests: decide, back, close, then key configuration.
    /// </summary>
    public void EnterActionButton(int n)
    {
        if (!isMouseEnable || !(isOnPointAction || Desktop)) return;
        switch (n)
        {
            case 0: isMenuClose = true; break;
            case 1: isDicision = true; break;
            case 2: isBack = true; break;
            case 3: isKeyConfig = true; break;
        }
    }

    /// <summary>
    /// Off the desktop a release counts only while this flag is set, so sliding off a button before
    /// letting go cancels it.
    /// </summary>
    public void PointerActionEnter(int n)
    {
        isOnPointAction = true;
        SetActionButtonVisible((uint)(5050 + n), true);
    }

    public void PointerActionExit(int n)
    {
        isOnPointAction = false;
        SetActionButtonVisible((uint)(5050 + n), false);
    }

    // ---- exits ----

    private void Decide()
    {
        isDicision = false;
        PlaySe("se_select");
        // Asks for the options-only save, and so has to be set before AutoSave is called.
        mydata!.saveType = 2;
        // Called before QueueLeave, so that the save is asked for ahead of the steps that remove
        // the page.
        m_scriptParser!.AutoSave(55000);
        QueueLeave();
    }

    /// <summary>
    /// Puts back all five options and also the two volumes the sound manager already took over,
    /// which would otherwise keep the edited loudness.
    /// </summary>
    private void Restore()
    {
        var gd = mydata!;
        gd.pf_bgmVolume = o_bgmVol;
        gd.pf_seVolume = o_seVol;
        gd.pf_msgSpeed = o_msgSpeed;
        gd.pf_skipStopAtEvent = o_skipStopAtEvent;
        gd.pf_skipStopAtRavud = o_skipStopAtRavud;
        // The sound manager gets the usable volume while the store keeps the raw one: a stored NaN
        // is written back as NaN but played at 1.
        Sound?.ChangeDefBgmVolume(Volume(o_bgmVol));
        if (Sound is { } sm) sm.seDefVolume = Volume(o_seVol);
    }

    private void Back()
    {
        isBack = false;
        // Comes before the cancel sound, so the sound is started with the effect volume already
        // put back.
        Restore();
        PlaySe("se_cancel");
        QueueLeave();
    }

    /// <summary>Back to the title (the tint and this page cross-fade away) or to the hub on its options entry.</summary>
    private void QueueLeave()
    {
        var sp = m_scriptParser!;
        if (fromTitle)
        {
            // The title needs no new screen, so layer 100 and this page are faded and nothing is
            // opened afterwards.
            sp.SetFadeScreen(new uint[] { 100, TitleLayer }, 50002, 0.1f, 0, false, true, true);
            sp.UnloadTexture("menu_option");
            sp.UnloadTexture("menu_keyconfig");
            sp.WaitFade(new uint[] { 50002 }, true, true);
            return;
        }
        sp.SetFadeScreen(new uint[] { HubLayer }, 50001, 0.15f, 0, false, true, true);
        sp.UnloadTexture("menu_option");
        sp.UnloadTexture("menu_keyconfig");
        // The hub is drawn from this texture, so it is loaded and waited for before the step that
        // opens the hub.
        sp.LoadTexture("menu");
        sp.WaitLoad();
        sp.WaitFade(new uint[] { 50001 }, true, false);
        sp.AddScript(_ =>
        {
            // Makes the hub start on its options entry; written in the step that opens it.
            sp.select[8] = GameMenuScreen.EntryOptions;
            sp.SetScreen(Setting.Screen.s_GameMenu, GameMenuScreen.Layer, true);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
    }

    /// <summary>
    /// Drops the edits just as Back does, then fades the veil and the page together and opens
    /// nothing. MyUpdate calls it only when the page was not opened from the title.
    /// </summary>
    private void CloseMenu()
    {
        isMenuClose = false;
        Restore();
        PlaySe("se_cancel");
        var sp = m_scriptParser!;
        sp.AddScript(_ =>
        {
            sp.m_sb[GameMenuScreen.VeilLayer]?.SetFade(0.15f, 0f, 0);
            sp.m_sb[HubLayer]?.SetFade(0.15f, 0f, 0);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        sp.WaitFade(new uint[] { GameMenuScreen.VeilLayer, HubLayer }, true, true);
        sp.UnloadTexture("menu_option");
        sp.UnloadTexture("menu_keyconfig");
    }

    /// <summary>
    /// Saves the edits before moving on, so they count as accepted: when this page opens again, its
    /// o_ copies hold the edited values and Back can no longer undo them.
    /// </summary>
    private void KeyConfig()
    {
        isKeyConfig = false;
        var sp = m_scriptParser!;
        mydata!.saveType = 2;
        sp.AutoSave(55000);
        PlaySe("se_select");
        // Copied into locals because the queued steps run later and should not depend on this
        // page's fields by then.
        uint layer = MyLayer;
        bool title = fromTitle;
        sp.AddScript(_ =>
        {
            sp.m_sb[layer]?.SetFade(0.2f, 0f, 0);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        sp.UnloadTexture("menu_option");
        sp.UnloadTexture("menu_keyconfig");
        sp.LoadTexture("menu_option_keycon");
        sp.WaitLoad();
        sp.LoadTexture("menu_option_keycon_cursor_1");
        sp.WaitLoad();
        sp.LoadTexture("menu_option_keycon_cursor_2");
        sp.WaitLoad();
        // The key configuration opens only when its three textures are loaded and this page has
        // faded out.
        sp.WaitFade(new uint[] { layer }, true, false);
        sp.AddScript(_ =>
        {
            // Written in the step that opens the key configuration: a failed autosave's notice in between empties
            // every mailbox slot, and "from the title" must survive it.
            if (title) sp.select[8] = 99;
            // Key configuration gets a layer above the one this page is on: 450 over the title's
            // 400, 45200 over the hub's 45100.
            sp.SetScreen(Setting.Screen.s_GameMenuKeyConfig, title ? 450u : 45200u, true);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
    }

    public override bool ChangeActionButton()
    {
        base.ChangeActionButton();
        var ui = m_resourceManager?.GetTexture("interface");
        foreach (uint k in new uint[] { 5000, 5001, 5002 }) if (m_spriteMap.TryGetValue(k, out var s)) s.ChangeUITexture(ui);
        // This button comes from another atlas than the three above, so it needs that atlas's
        // texture; with the interface's it would show the wrong picture.
        if (Desktop && m_spriteMap.TryGetValue(5003, out var kc)) kc.ChangeUITexture(m_resourceManager?.GetTexture("menu_keyconfig"));
        foreach (var h in _hints) h.ChangeButtonIcon();
        return true;
    }

    public override bool MyFinalize()
    {
        SetActive(false);
        base.MyFinalize();
        return true;
    }
}
