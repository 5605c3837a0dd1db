using System.Globalization;
using System.Numerics;
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Save;

namespace Loopship.Screens.InGame;

/// <summary>
/// The message window at layer 50: the text box "test" for the line, the name plate with "mainname", the speaker's
/// role badge with "role", the faces of those who reported on the speaker with their verdicts, the cooperation-partner
/// mark, and on the right the person spoken to ("targetname") with the claimed-role icon. Everything is built hidden;
/// the script runner's <c>SetInterface</c> and <c>HideInterface</c> fill and clear it for each line. A press while the
/// line types reveals it whole; a click on the window tells the runner (its skip input).
/// </summary>
/// <remarks>The command list of the discussion (the player's choices while the engine waits) joins this window with
/// the in-game screens.</remarks>
public class InterfaceScreen : Screen
{
    public const string Atlas = "interface";

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
        => Initialize(resourceManager, scriptParser, true);

    public override bool Initialize(ResourceManager resourceManager, ScriptParser scriptParser, bool screenActive)
    {
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        var t = transform;
        if (SetPackedTexture(0, t, Atlas, "window_messege", 0, 100, new Vector2(14f, 394f)) == 1)
        {
            var window = m_spriteMap[0];
            window.SetVisible(true);
            window.Node.RaycastTarget = true;
            if (Util.IsGooglePlayGamesPC()) window.Node.PointerDown = _ => OnWindowTouched();
            else window.Node.PointerUp = _ => OnWindowTouched();
        }
        Hidden(SetPackedTexture(0, t, Atlas, "name_human", 300, 100, new Vector2(2f, 325f)), 300);
        Hidden(SetPackedTexture(0, t, Atlas, "charaIndex_1", 400, 100, new Vector2(704f, 347f)), 400);
        int pell = Data.gd?.baseData?.pellColor ?? 0;
        // The player's own index picture is a picture of its own (one per colour), not an atlas rectangle.
        _playerIndex = "charaIndex_0_" + pell.ToString(CultureInfo.InvariantCulture);
        resourceManager.LoadTexture(_playerIndex, false);
        Hidden(SetTexture(0, t, 410, _playerIndex, new Vector2(704f, 347f)), 410);
        if (Hidden(SetPackedTexture(0, t, Atlas, "icon_p_1", 450, 100, new Vector2(880f, 340f)), 450))
            m_spriteMap[450].SetSize(0.8f);
        Hidden(SetPackedTexture(0, t, Atlas, "role_athome", 500, 100, new Vector2(150f, 325f)), 500);
        for (uint i = 0; i < 4; i++)
        {
            Hidden(SetPackedTexture(0, t, Atlas, "charaTelling_1", 600 + 10 * i, 100, new Vector2(8f, 93f + 66f * i)), 600 + 10 * i);
            Hidden(SetPackedTexture(0, t, Atlas, "icon_p_5", 650 + 10 * i, 100, new Vector2(104f, 58f + 66f * i)), 650 + 10 * i);
        }
        Hidden(SetPackedTexture(0, t, Atlas, "icon_buddy", 700, 100, new Vector2(100f, 90f)), 700);

        var font = resourceManager.m_defaultFont;
        var test = new TextArea();
        test.Root.Name = "testTextArea";
        int[] lengths = { 31, 80, 31 };
        SetTextArea(test, "test", lengths[(uint)Setting.language < 3u ? Setting.language : 1], 3, 36, new Vector2(60f, 425f),
            MessageSpeed(), 100, font, TextAlign.k_text_Left);
        test.logType = messageLogType.messageLogType_Text;

        var main = new TextArea();
        main.Root.Name = "mainnameTextArea";
        SetTextArea(main, "mainname", 20, 1, 36, new Vector2(75f, 338f), 0, 100, font, TextAlign.k_text_Center);
        main.SetSize(0.65f);
        main.logType = messageLogType.messageLogType_Name;

        var role = new TextArea();
        role.Root.Name = "roleTextArea";
        SetTextArea(role, "role", 20, 1, 36, new Vector2(200f, 338f), 0, 100, font, TextAlign.k_text_Center);
        role.SetSize(0.65f);

        var target = new TextArea();
        target.Root.Name = "targetnameTextArea";
        SetTextArea(target, "targetname", 20, 1, 36, new Vector2(800f, 372f), 0, 100, font, TextAlign.k_text_Center);
        target.SetSize(0.65f);
        return true;
    }

    private string? _playerIndex;

    public override bool MyFinalize()
    {
        SetActive(false);
        base.MyFinalize();
        if (_playerIndex is not null) m_resourceManager?.UnloadTexture(_playerIndex, false);
        _playerIndex = null;
        return true;
    }

    private static int MessageSpeed()
    {
        uint s = Data.gd?.pf_msgSpeed ?? 50;
        return (int)Math.Min(s, 1000u);
    }

    private bool Hidden(int made, uint key)
    {
        if (made != 1 || !m_spriteMap.TryGetValue(key, out var s)) return false;
        s.SetVisible(false);
        return true;
    }

    private bool _covered;

    private void OnWindowTouched()
    {
        if (_covered || m_scriptParser is null) return;
        m_scriptParser.isMessageWindow = true;
    }

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        _covered = covered;
        if (covered) return true;
        if (m_textAreaMap.TryGetValue("test", out var test) && !test.Finished())
        {
            bool press = (controllerContext?.IsButtonPressed(0) ?? false) || (controllerContext?.IsMouseEnterPressed() ?? false);
            if (press) test.skip = true;
        }
        return true;
    }
}
