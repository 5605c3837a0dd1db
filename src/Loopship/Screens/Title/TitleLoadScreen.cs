using System.Numerics;
using Loopship.Core;

namespace Loopship.Screens.Title;

/// <summary>
/// The start-up notice: one grey line, right-aligned on x 900 of the authoring frame, shown whole while the title
/// side loads. It takes no input and covers nothing.
/// </summary>
public class TitleLoadScreen : Screen
{
    public const string AreaName = "title";

    public override bool Initialize(ResourceManager resourceManager, ScriptParser scriptParser, bool screenActive)
    {
        base.Initialize(resourceManager, scriptParser, true);
        var area = new TextArea();
        area.Root.Name = "titleTextArea";
        SetActive(true);
        SetTextArea(area, AreaName, 40, 1, 60, new Vector2(900f, 302f), 0, 0, resourceManager.m_defaultFont,
            TextAlign.k_text_Right, new Vector4(0.55f, 0.55f, 0.55f, 1f));
        area.SetSize(0.7f);
        SetText(AreaName, resourceManager.GetScreenText(27, 0), false, true);
        return true;
    }

    public override bool MyFinalize()
    {
        base.MyFinalize();
        SetActive(false);
        return true;
    }
}
