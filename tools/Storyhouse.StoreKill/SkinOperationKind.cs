/*
 * Selects the SkinManager call that SkinOperation.ApplyTo makes for a change.
 */
namespace Storyhouse.StoreKill;

public enum SkinOperationKind
{
    AddSkin,
    SetUseSkin,
    AddProgress,
    SetShowSkinIndex,
}
