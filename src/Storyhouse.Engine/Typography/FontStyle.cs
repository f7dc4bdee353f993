/*
 * Normal is 0, the default; BoldAndItalic, 3, equals Bold | Italic.
 */
namespace Storyhouse.Engine.Typography;

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}
