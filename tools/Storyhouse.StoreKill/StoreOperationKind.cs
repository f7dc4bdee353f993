/*
 * Selects the store call, and tags each value in the model with its type.
 */
namespace Storyhouse.StoreKill;

public enum StoreOperationKind
{
    SetInt,
    SetString,
    SetFloat,
    DeleteKey,
    Save,
    DeleteAll,
}
