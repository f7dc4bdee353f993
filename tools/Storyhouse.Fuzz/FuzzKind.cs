/*
 * Plain enum counted from zero, for fields stored by kind.
 */
namespace Storyhouse.Fuzz;

public enum FuzzKind
{
    Table,
    Chair,
    Lamp,
}
