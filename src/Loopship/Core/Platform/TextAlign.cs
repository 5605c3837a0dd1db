namespace Loopship.Core;

/// <summary>
/// The alignment of text: of a text area's lines and of a scene label. The numbers are the text areas' own codes
/// (0 left, 1 right, 2 centre), which screens pass as plain numbers; Left, Right and Center name the same values.
/// </summary>
public enum TextAlign
{
    k_text_Left = 0,
    k_text_Right = 1,
    k_text_Center = 2,
    Left = k_text_Left,
    Right = k_text_Right,
    Center = k_text_Center,
}
