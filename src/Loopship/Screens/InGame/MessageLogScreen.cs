/*
 * Pages through the shared static backlog, drawing twelve lines at a time into one text area.
 * InitializeGlm starts a threaded texture load and works out the scroll limits from the log's
 * length and the logic ability of character 0. MyUpdate then moves through the states: it waits
 * for the loader, builds the nodes, draws the first page and browses until a back input. Pointer
 * handlers only set flags that MyUpdate reads, and DispMessages redraws from nowLine whenever it
 * moves. Closing queues a script that removes the layers, and MyFinalize unloads the texture and
 * lifts the script pause.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Save;
using TextAlign = Loopship.Core.TextAlign;

namespace Loopship.Screens.InGame;

/// <summary>
/// The backlog viewer at layer 45001: the latest lines of the backlog, twelve a page, as far back as the player's
/// logic lets them remember, with a line above the oldest remembered one saying that nothing earlier is kept. The
/// script runner is paused while it is up; it removes itself and the colour layer behind it when it closes.
/// </summary>
public class MessageLogScreen : Screen
{
    public const int MaxLine = 12, LineHeight = 36;
    public const int Loading = 0, Built = 1, Browsing = 2, Closing = 99;

    public GameData mydata = null!;
    public int state;
    public SimpleThread loaderThread = new();
    public ResourceLoader? resourceLoader;
    /// <summary>
    /// nowLine is the log index of the page's top row, negative when the log has fewer than twelve
    /// lines; upMax is the smallest index scrolling up may reach. logSize is read once on opening,
    /// and the limits rest on that count.
    /// </summary>
    public int nowLine, logSize, memoryMax, upMax;
    public string cannotMemoryText = "";
    public bool isBack, isUp, isDown, isMouseEnable, isOnPointAction, isWait, isWaitSwipe;
    public float waitTime, waitTimeSwipe;

    private readonly System.Text.StringBuilder _page = new();

    /// <summary>
    /// Both entry points end in InitializeGlm. Its base.Initialize call is non-virtual, so it does
    /// not come back here.
    /// </summary>
    public override bool Initialize(ResourceManager resourceManager, ScriptParser scriptParser, bool screenActive)
        => InitializeGlm(resourceManager, scriptParser, scriptParser?.m_gameLogManager);

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        coverOther = true;
        mydata = gameLogManager?.m_saveDataManager?.m_gameData ?? Data.gd;
        // Holds the script while the log is open; MyFinalize must set it back to false.
        if (scriptParser is not null) scriptParser.waitNext = true;
        state = Loading;
        resourceLoader = new ResourceLoader(scriptParser!);
        resourceLoader.Initialize(ResourceLoader.LoadState.ls_Texture, "backlog");
        loaderThread = new SimpleThread();
        loaderThread.MyStart(ScriptParser.LoaderTextureEntry(resourceLoader));

        float a = mydata?.chara.Count > 0 ? mydata.GetAbil(0, Setting.E_abil.ab_Logic, false) : 0f;
        int level = Level(a, out memoryMax);
        // The texts come in pairs by level: level 3 reads entry 4 for the limit line and entry 5
        // for the header.
        cannotMemoryText = resourceManager.GetOthersText(1, 2 * level - 2);
        string header = resourceManager.GetOthersText(1, 2 * level - 1);
        var log = MessageLog.mesLogText;
        // An empty backlog gets its header as the first line instead of a line that is not there.
        if (log.Count == 0) log.Add(header);
        else log[0] = header;

        InGamePages.TouchBack(this, new Vector2(839f, 53f), on => isOnPointAction = on, () => { if (isMouseEnable && isOnPointAction) isBack = true; });

        // Keeps the limit line's index at 0 or above when the log holds maxLogSize lines.
        memoryMax = Math.Min(memoryMax, MessageLog.maxLogSize - 1);
        logSize = log.Count;
        nowLine = logSize - MaxLine;
        // The limit line sits just above the remembered ones: 200 lines with 50 remembered gives
        // 149, leaving 150 to 199 readable. It becomes 0 when everything is remembered or the log
        // is shorter than a page.
        upMax = logSize - memoryMax - 1;
        if (upMax < 0 || logSize - MaxLine < 0) upMax = 0;
        isBack = isUp = isDown = isOnPointAction = isWait = isWaitSwipe = false;
        isMouseEnable = true;
        waitTime = waitTimeSwipe = 0f;
        return true;
    }

    /// <summary>The memory level (1..5) of a logic ability and how many of the latest lines it keeps.</summary>
    public static int Level(float a, out int lines)
    {
        // NaN or infinity counts as 0, which gives level 1 with no lines.
        if (!float.IsFinite(a)) a = 0f;
        if (a < 0.198f)
        {
            lines = (int)MathF.Truncate(a * 52f);
            return 1;
        }
        // Bands start 0.002 below each fifth, and truncation toward zero absorbs the small
        // negative difference: 0.199 gives (0.199 - 0.2) * 104, about -0.1, so 10 lines at level
        // 2.
        if (a < 0.398f)
        {
            lines = 10 + (int)MathF.Truncate((a - 0.2f) * 52f * 2f);
            return 2;
        }
        if (a < 0.598f)
        {
            // The slope doubles with each band. An ability of 0.5 gives 30 + trunc(0.1 * 208) = 50
            // lines.
            lines = 30 + (int)MathF.Truncate((a - 0.4f) * 52f * 4f);
            return 3;
        }
        if (a < 0.798f)
        {
            lines = 70 + (int)MathF.Truncate((a - 0.6f) * 52f * 8f);
            return 4;
        }
        lines = 150 + (int)MathF.Truncate((a - 0.8f) * 52f * 16f);
        return 5;
    }

    /// <summary>
    /// Runs from MyUpdate once the loader thread has completed, because the sprites come from the
    /// texture it loads.
    /// </summary>
    private void Build()
    {
        var t = transform;
        if (SetPackedTexture(0, t, "backlog", "backlog_bg", 0, 100, new Vector2(0f, 21.75f)) == 1) m_spriteMap[0].SetVisible(true);
        for (int select = 0; select < 2; select++)
        {
            // Key 1 is the up arrow and 2 the down arrow, the numbers MyUpdate passes to
            // SetActionButtonVisible.
            uint key = (uint)(1 + select);
            if (SetPackedTexture(0, t, "backlog", select == 0 ? "backlog_up" : "backlog_down", key, 100,
                    new Vector2(44.25f, select == 0 ? 54f : 476.25f)) != 1) continue;
            var arrow = m_spriteMap[key];
            arrow.SetVisible(false);
            SceneNode target = arrow.Node;
            if (!Util.IsGooglePlayGamesPC())
            {
                // Here a transparent 100 by 100 child takes the pointer in place of the arrow
                // image.
                arrow.Node.RaycastTarget = false;
                target = new RectNode("btnScrollHitEvent_" + select)
                {
                    Size = new Vector2(75f, 75f) * (4f / 3f),
                    Color = new ColorF(1f, 1f, 1f, 0f),
                    RaycastTarget = true,
                };
                arrow.Node.AddChild(target);
            }
            else target.RaycastTarget = true;
            // The handlers need their own copy: they would share the loop variable, which is 2
            // once the loop ends, and both arrows would scroll up.
            int which = select;
            target.PointerDown = _ =>
            {
                if (!isMouseEnable) return;
                if (which == 1) isDown = true;
                else isUp = true;
            };
            // A press keeps scrolling until the pointer leaves or the end is reached. Dropping the
            // wait lets the next press act at once.
            target.PointerExit = _ =>
            {
                if (which == 1) isDown = false;
                else isUp = false;
                isWait = false;
                waitTime = 0f;
            };
        }
        var area = new TextArea();
        area.Root.Name = "testlogTextArea";
        // The unsigned cast turns a negative language into a huge number, so anything outside 0 to
        // 2 uses entry 1.
        int lang = (uint)Setting.language < 3u ? Setting.language : 1;
        SetTextArea(area, "testlog", new[] { 34, 90, 34 }[lang], MaxLine, LineHeight, new Vector2(107.25f, 64.5f), 0, 10000,
            m_resourceManager?.m_defaultFont, TextAlign.k_text_Left, Vector4.One);
        area.SetSize(0.65f);
        if (m_spriteMap.TryGetValue(5000, out var back))
        {
            if (back.Node.Parent is { } p) back.Node.SiblingIndex = p.Children.Count - 1;
            back.SetVisible(true);
        }
    }

    /// <summary>Fills the page from <see cref="nowLine"/>: twelve lines, blank above the log or above the limit line.</summary>
    public void DispMessages()
    {
        var log = MessageLog.mesLogText;
        // The same index as upMax before clamping; when negative, no limit line is drawn and the
        // header at index 0 can show.
        int e = logSize - memoryMax - 1;
        _page.Clear();
        for (int i = nowLine; i < nowLine + MaxLine; i++)
        {
            if (i >= 0 && i >= e)
            {
                if (i == e) _page.Append(cannotMemoryText);
                else if (i < log.Count) _page.Append(log[i]);
            }
            // Blank rows get their line break too, so a short log stays at the bottom of the page.
            _page.Append('\n');
        }
        SetText("testlog", _page.ToString(), true, false);
    }

    private static bool Pressed(IControllerInput? input, int key) => input?.IsButtonPressed(key) ?? false;

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        // While covered, loading steps, timers and input all stand still.
        if (covered) return true;
        switch (state)
        {
            case Loading:
                if (!loaderThread.IsCompleted()) return true;
                Build();
                state = Built;
                return true;
            case Built:
                state = Browsing;
                DispMessages();
                return true;
        }
        bool canDown = nowLine + MaxLine < logSize;
        bool canUp = upMax < nowLine;
        SetActionButtonVisible(2, canDown);
        SetActionButtonVisible(1, canUp);
        if (!canDown) isDown = false;
        if (!canUp) isUp = false;
        if (state != Browsing) return true;

        float dt = FrameClock.DeltaTime;
        // A held arrow repeats after more than 0.15 s and a swipe after more than 0.03 s. Either
        // wait also blocks the wheel, but not the menu directions read below.
        if (isWait)
        {
            waitTime += dt;
            if (waitTime > 0.15f) { isWait = false; waitTime = 0f; }
        }
        if (isWaitSwipe)
        {
            waitTimeSwipe += dt;
            if (waitTimeSwipe > 0.03f) { isWaitSwipe = false; waitTimeSwipe = 0f; }
        }
        var input = controllerContext;
        var cc = input as ControllerContext;
        // Negative d moves toward older lines. A swipe up gives +1, opposite to the wheel, so the
        // text follows the finger.
        int d = Util.IsMenuUpDown(input, 30, 8);
        if (d == 0 && !isWait && !isWaitSwipe)
        {
            if (cc?.IsMouseWheelUPDown() ?? false) d = -1;
            else if (cc?.IsMouseWheelDownDown() ?? false) d = 1;
            else if (isUp) { d = -1; isWait = true; }
            else if (isDown) { d = 1; isWait = true; }
            else if (cc?.IsTouchSwipeUP() ?? false) { d = 1; isWaitSwipe = true; }
            else if (cc?.IsTouchSwipeDOWN() ?? false) { d = -1; isWaitSwipe = true; }
        }
        d += MaxLine * Util.IsMenuLeftRight(input, 30, 8);
        if (d != 0)
        {
            // The bottom limit is applied last so that it wins when upMax lies below the last
            // page's top: with 200 lines and 5 remembered, upMax is 194 but the page stays at 188.
            int top = Math.Min(Math.Max(nowLine + d, upMax), logSize - MaxLine);
            if (top != nowLine)
            {
                nowLine = top;
                m_scriptParser?.m_soundManager?.PlaySe("se_cursormove", 1f);
                DispMessages();
            }
        }
        if ((Util.IsGooglePlayGamesPC() && (Pressed(input, 11) || Pressed(input, 1))) || isBack)
        {
            isBack = false;
            m_scriptParser?.m_soundManager?.PlaySe("se_cancel", 1f);
            // Later updates return before reading input, so the removal script is queued once.
            state = Closing;
            var sp = m_scriptParser;
            if (sp is not null)
                sp.scriptWarikomi = new ScriptParser.Script(_ =>
                {
                    sp.RemoveScreen(InGamePages.ColourLayer);
                    sp.RemoveScreen(InGamePages.PageLayer);
                    return true;
                }, ScriptParser.Script.EndAtOnce, single: false);
        }
        return true;
    }

    public override bool MyFinalize()
    {
        SetActive(false);
        m_resourceManager?.UnloadTexture("backlog");
        if (m_scriptParser is not null) m_scriptParser.waitNext = false;
        base.MyFinalize();
        return true;
    }
}
