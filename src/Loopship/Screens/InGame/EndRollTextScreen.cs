/*
 * Builds the ending's message window as hidden sprites and empty text areas, which are then filled
 * by sprite key and area name. InitializeGlm picks the game data and hands over to Initialize,
 * which makes each picture through Make and each text through Area. After that MyUpdate only
 * switches the window frame, sprite 100, to follow the "test" area. UnvisibleInterface clears the
 * speaker display between lines, and MyFinalize releases the player's own picture.
 */
using System.Globalization;
using System.Numerics;
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Save;
using TextAlign = Loopship.Core.TextAlign;

namespace Loopship.Screens.InGame;

/// <summary>
/// A bare message window at layer 50 for the ending's dialogue while the staff roll runs: the keys and text areas the
/// runner's line and speaker steps write, each made hidden; the window frame shows exactly while the line has text.
/// </summary>
public class EndRollTextScreen : Screen
{
    public const string Atlas = "interface";
    public GameData mydata = null!;
    /// <summary>
    /// Name of the player's picture, built from the pell colour. It is kept so that MyFinalize
    /// unloads exactly what Initialize loaded; null means there is nothing to release.
    /// </summary>
    private string? _playerIndex;

    /// <summary>
    /// The speaker and target sprites hidden together by UnvisibleInterface. The list must match
    /// the keys made in Initialize, including both loops of four (600 to 630 and 650 to 680); a key
    /// left out would stay on screen after the speaker is cleared.
    /// </summary>
    private static readonly uint[] SpeakerKeys = { 300, 400, 410, 450, 500, 600, 610, 620, 630, 650, 660, 670, 680, 700 };

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        mydata = gameLogManager?.m_saveDataManager?.m_gameData ?? Data.gd;
        return Initialize(resourceManager, scriptParser, true);
    }

    public override bool Initialize(ResourceManager resourceManager, ScriptParser scriptParser, bool screenActive)
    {
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        // Covers a direct call that did not go through InitializeGlm; data already chosen there is
        // kept.
        mydata ??= Data.gd;
        resourceManager.LoadTexture(Atlas);
        var t = transform;
        Make(100, "window_messege", new Vector2(28.5f, 400f));
        Make(200, "window_date", Vector2.Zero);
        Make(300, "name_human", new Vector2(2f, 325f));
        Make(400, "charaIndex_1", new Vector2(704f, 347f));
        int pell = mydata?.baseData?.pellColor ?? 0;
        // The name ends in the colour number, so a pellColor of 2 gives "charaIndex_0_2". It is a
        // texture of its own, so it is loaded here and set with SetTexture instead of going
        // through Make.
        _playerIndex = "charaIndex_0_" + pell.ToString(CultureInfo.InvariantCulture);
        resourceManager.LoadTexture(_playerIndex);
        SetTexture(0, t, 410, _playerIndex, new Vector2(704f, 347f));
        m_spriteMap[410].SetVisible(false);
        if (Make(450, "icon_p_1", new Vector2(895f, 306f))) m_spriteMap[450].SetSize(0.8f);
        Make(500, "role_athome", new Vector2(664f, 223f));
        // Four rows, 66 units apart: the portraits take keys 600, 610, 620 and 630, and the icons
        // 650 to 680 in the same steps.
        for (uint i = 0; i < 4; i++) Make(600 + 10 * i, "charaTelling_1", new Vector2(8f, 93f + 66f * i));
        for (uint i = 0; i < 4; i++) Make(650 + 10 * i, "icon_p_5", new Vector2(104f, 58f + 66f * i));
        Make(700, "icon_buddy", new Vector2(100f, 90f));
        // The cast turns a negative number into a huge one, so both -1 and 3 fall back to 1 and
        // the three-entry arrays below are never indexed out of range.
        int lang = (uint)Setting.language < 3u ? Setting.language : 1;
        var black = new Vector4(0.247f, 0.227f, 0.227f, 1f);
        var message = Area("test", new[] { 31, 80, 31 }[lang], 3, 36, new[] { 80, 30, 80 }[lang], 10000, new Vector2(111f, 428f), TextAlign.k_text_Left, black, 0.7f);
        message.logType = messageLogType.messageLogType_Text;
        // The window's room ends a line the count would run past it, as in the discussion's message window.
        message.maxWidth = InterfaceScreen.MessageRoom;
        Area("day", 10, 1, 40, 0, 10100, new Vector2(80f, 12f), TextAlign.k_text_Center, black, 0.7f);
        Area("mainname", 10, 1, 40, 0, 10200, new Vector2(122f, 376f), TextAlign.k_text_Center, Vector4.One, 0.65f)
            .logType = messageLogType.messageLogType_Name;
        Area("targetname", new[] { 10, 11, 10 }[lang], 1, 40, 0, 10300, new Vector2(820f, 376f), TextAlign.k_text_Center, Vector4.One, 0.65f);
        Area("role", new[] { 10, 15, 10 }[lang], 1, 40, 0, 900, new Vector2(796f, 246f), TextAlign.k_text_Center, Vector4.One, 0.65f);
        int day = mydata?.baseData?.day ?? 0;
        // Day 0 leaves the plate hidden and its text empty.
        if (day != 0)
        {
            m_spriteMap.TryGetValue(200, out var plate);
            plate?.SetVisible(true);
            string d = day.ToString(CultureInfo.InvariantCulture), word = resourceManager.GetScreenText(8, 0);
            // The word goes before the number in language 1 and after it in language 0; language 2
            // has its own wording and does not use the screen text.
            SetText("day", lang switch { 1 => word + d, 2 => "第" + d + "天", _ => d + word }, true, true);
        }
        return true;
    }

    private bool Make(uint key, string picture, Vector2 at)
    {
        // A picture that could not be set has no sprite to hide, so the result is checked before
        // the map is read; callers such as the one for 450 rely on the false.
        if (SetPackedTexture(0, transform, Atlas, picture, key, 100, at) != 1) return false;
        m_spriteMap[key].SetVisible(false);
        return true;
    }

    private TextArea Area(string name, int length, int lines, int height, int speed, int depth, Vector2 at, TextAlign align, Vector4 colour, float size)
    {
        var a = new TextArea();
        a.Root.Name = name + "TextArea";
        SetTextArea(a, name, length, lines, height, at, speed, depth, m_resourceManager?.m_defaultFont, align, colour);
        a.SetSize(size);
        return a;
    }

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        if (covered) return true;
        // All three conditions count: an area that exists but has no lines, or is hidden, takes
        // the frame away with it.
        bool text = m_textAreaMap.TryGetValue("test", out var test) && test.strList.Count > 0 && test.visible;
        SetActionButtonVisible(100, text);
        return true;
    }

    /// <summary>Hides the speaker and target display and clears their names.</summary>
    public void UnvisibleInterface()
    {
        foreach (var k in SpeakerKeys) SetActionButtonVisible(k, false);
        SetText("mainname", "", false, false);
        SetText("targetname", "", false, false);
        SetText("role", "", false, false);
    }

    public override bool MyFinalize()
    {
        SetActive(false);
        base.MyFinalize();
        // The name is cleared after unloading, so a second call does not unload the picture twice.
        if (_playerIndex is not null) m_resourceManager?.UnloadTexture(_playerIndex);
        _playerIndex = null;
        return true;
    }
}
