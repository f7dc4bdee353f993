using System.Collections.Concurrent;
using System.Reflection;
using Storyhouse.Engine.Content;
using Storyhouse.Platform;

namespace Storyhouse.Game.Localization;

/// <summary>
/// A value in several languages: a derived record declares one field of type <typeparamref name="T"/> per
/// language, marked with <see cref="LocalizationFieldAttribute"/>. The map from language to field is built
/// once per derived type. A language without a field reads the default language's field; an empty value
/// is returned as it is (a missing translation shows, it is not silently replaced by English).
/// </summary>
public abstract class LocalizationObject<T> : DataAsset
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<SystemLanguage, FieldInfo>> s_fieldMaps = new();

    /// <summary>The language whose field answers for languages that have none.</summary>
    protected abstract SystemLanguage DefaultLanguage { get; }

    /// <summary>The field of each language this record type holds.</summary>
    public IReadOnlyDictionary<SystemLanguage, FieldInfo> TranslationFields => s_fieldMaps.GetOrAdd(GetType(), BuildMap);

    /// <summary>The value in the device's table language.</summary>
    public T? GetTranslation() => GetTranslation(LocalizationSetting.TableLanguage(DeviceInfo.Current.SystemLanguage));

    public T? GetTranslation(SystemLanguage language)
    {
        var fields = TranslationFields;
        if (!fields.TryGetValue(language, out var field) && !fields.TryGetValue(DefaultLanguage, out field))
            return default;
        return (T?)field.GetValue(this);
    }

    /// <summary>Writes one language's value; a language this record has no field for is ignored.</summary>
    public void SetTranslation(SystemLanguage language, T value)
    {
        if (TranslationFields.TryGetValue(language, out var field))
            field.SetValue(this, value);
    }

    private static IReadOnlyDictionary<SystemLanguage, FieldInfo> BuildMap(Type type)
    {
        var map = new Dictionary<SystemLanguage, FieldInfo>();
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (field.FieldType == typeof(T) && field.GetCustomAttribute<LocalizationFieldAttribute>() is { } attribute)
                map[attribute.Language] = field;
        }
        return map;
    }
}
