using Storyhouse.Platform;

namespace Storyhouse.Game.Localization;

/// <summary>Marks the field of a <see cref="LocalizationObject{T}"/> that holds one language's value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LocalizationFieldAttribute(SystemLanguage language) : Attribute
{
    public SystemLanguage Language { get; } = language;
}
