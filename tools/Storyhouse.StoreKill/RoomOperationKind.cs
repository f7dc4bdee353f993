/*
 * Selects which manager call RoomOperation.ApplyTo makes and how ToString words it.
 */
namespace Storyhouse.StoreKill;

public enum RoomOperationKind
{
    AddItem,
    AddVisitor,
}
