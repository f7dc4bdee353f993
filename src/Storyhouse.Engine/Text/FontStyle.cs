/*
 * Bold is 1 and Italic 2, so BoldAndItalic, 3, combines both.
 */
namespace Storyhouse.Engine.Text;

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}
