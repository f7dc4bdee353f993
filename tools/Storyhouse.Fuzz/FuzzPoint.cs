/*
 * Value-type field for FuzzRecord; its label is null until set.
 */
namespace Storyhouse.Fuzz;

public struct FuzzPoint
{
    public int x;
    public float y;
    public string label;
}
