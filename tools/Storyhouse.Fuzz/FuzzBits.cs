/*
 * Flags at both ends of a ulong; High does not fit a long.
 */
namespace Storyhouse.Fuzz;

[Flags]
public enum FuzzBits : ulong
{
    None = 0,
    Low = 1,
    High = 1UL << 63,
}
