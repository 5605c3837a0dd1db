using System.Numerics;

namespace Loopship.Core;

/// <summary>
/// A load-measuring screen: 200 atlas sprites moved, tinted and (every eighth) turned each frame, and 20 three-line
/// text areas. With <see cref="Typing"/> every area gets a new text each second, so the reveal runs all the time.
/// The benchmarks and the window's frame statistics put it over the game.
/// </summary>
internal sealed class StressScreen : Screen
{
    public const int SpriteCount = 200;
    public const int TextAreaCount = 20;

    private static readonly string[] Texts =
    {
        "The ship hums along its loop while the crew gathers in the lobby to talk.",
        "船は今日もループを続け、乗員たちはロビーに集まって話し合う。「誰が怪しい？」",
    };

    private static readonly string[] AreaNames = MakeNames();

    private int _frame;

    public bool Typing { get; init; }

    private static string[] MakeNames()
    {
        var n = new string[TextAreaCount];
        for (int i = 0; i < n.Length; i++) n[i] = "t" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return n;
    }

    public override bool Initialize(ResourceManager resourceManager, ScriptParser scriptParser, bool screenActive)
    {
        base.Initialize(resourceManager, scriptParser, true);
        for (uint i = 0; i < SpriteCount; i++)
        {
            var at = new Vector2(i % 20 * 45, i / 20 * 50);
            if (SetPackedTexture(0, transform, "interface", "nowLoading", 1000 + i, 1, at) != 1)
                SetTexture(0, transform, 1000 + i, "interface", at);
            m_spriteMap[1000 + i].SetVisible(true);
        }
        for (int t = 0; t < TextAreaCount; t++)
        {
            var area = new TextArea();
            SetTextArea(area, AreaNames[t], 30, 3, 20, new Vector2(t % 4 * 240, t / 4 * 100), 30, 0, null,
                TextAlign.k_text_Left);
            area.SetSize(0.45f);
            SetText(AreaNames[t], Texts[t % 2], true, false);
        }
        return true;
    }

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        if (IsFinalized) return true;
        _frame++;
        float d = MathF.Sin(ellapseSec);
        foreach (var (key, s) in m_spriteMap)
        {
            var c = s.GetCenterPosition();
            s.SetCenterPosition(new Vector2(c.X + d * 0.1f, c.Y));
            s.SetColorCoeffA(0.5f + 0.4f * d);
            if ((key & 7) == 0) s.SetRotate(0.5f);
        }
        if (Typing && _frame % 60 == 0)
            for (int t = 0; t < TextAreaCount; t++) SetText(AreaNames[t], Texts[(t + _frame / 60) % 2], false, false);
        return true;
    }
}
