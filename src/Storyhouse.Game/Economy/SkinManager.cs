using Storyhouse.Game.Core;
using System.Globalization;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Serialization;
using Storyhouse.Engine.Storage;

namespace Storyhouse.Game.Economy;

/// <summary>
/// Keeps the player's skins: which are owned, which one the heroine wears and the progress towards the next
/// skin earned by winning levels, as one JSON record in the profile ("PlayerSkinData", see
/// <see cref="SkinOwn"/>). One instance lives on a persistent object of the start-up scene; it registers
/// itself as <see cref="Instance"/> and loads the record when it is made. Every change except
/// <see cref="ResetSkinProgress"/> writes the whole record in one durable write before it returns, so a
/// restart or a kill at any moment finds either the record before the change or the one after it.
/// <para>
/// A stored record that cannot be read is never deleted nor written over: it is first copied to a dated key
/// (<see cref="DamagedRecord"/>), the fault is logged, and the player goes on with what could be read of it
/// (the default skin is always owned). A record that reads but holds values out of range (a
/// progress above 99, a search index past the catalogue, a worn skin the catalogue lacks) is corrected in
/// memory with a warning and written corrected by the next change.
/// </para>
/// </summary>
public sealed class SkinManager : Behaviour
{
    public const string RecordKey = "PlayerSkinData";

    /// <summary>A skin is earned when the progress reaches this.</summary>
    public const int FullProgress = 100;

    private SkinOwn _data = new();
    private bool _newUnlock;
    private bool _owner;

    /// <summary>The live manager; null before the start-up scene has made it.</summary>
    public static SkinManager? Instance => EngineSlot<SkinManager>.Value is { IsDestroyed: false } live ? live : null;

    /// <summary>Raised after the worn skin changed (and was saved).</summary>
    public event Action? OnUseSkinChange;

    /// <summary>The key of the skin worn.</summary>
    public string UseSkin => _data.UseSkin;

    /// <summary>Catalogue index from which the search for the next skin to earn starts.</summary>
    public int ShowIndexValue => _data.ShowIndex;

    /// <summary>Progress towards the next skin, in percent.</summary>
    public int CurrentProgressValue => _data.ProgressValue;

    /// <summary>The owned keys in the order obtained (the default skin is not listed).</summary>
    public IReadOnlyList<string> OwnedSkins => _data.Own;

    /// <summary>The key a damaged record was copied to when this manager loaded it; null when the record was sound.</summary>
    public string? MovedAsideKey { get; private set; }

    /// <summary>True once after each <see cref="AddSkin"/> that added a skin: reading it clears it.</summary>
    public bool IsNewUnlock
    {
        get
        {
            var value = _newUnlock;
            _newUnlock = false;
            return value;
        }
    }

    private static SkinSetting Catalogue => SkinSetting.Instance;

    private static string DefaultKey => Catalogue.DefaultSkin?.Key ?? "";

    /// <summary>True for an obtained skin and for the default skin.</summary>
    public bool CheckSkinOwn(string? key)
    {
        if (string.IsNullOrEmpty(key))
            return false;
        return _data.Contains(key) || Catalogue.DefaultSkin is { } skin && skin.Key == key;
    }

    /// <summary>The obtained skins plus the default one.</summary>
    public int GetOwnSkinCount() => _data.Own.Count + 1;

    /// <summary>
    /// Gives the player a skin and saves; nothing (no save, no new-unlock mark) when it is owned already,
    /// the default skin included.
    /// </summary>
    public void AddSkin(string key)
    {
        if (string.IsNullOrEmpty(key) || CheckSkinOwn(key))
            return;
        _data.Add(key);
        _newUnlock = true;
        Save();
    }

    /// <summary>Makes <paramref name="key"/> the worn skin, saves, then tells the listeners. Callers pass owned keys.</summary>
    public void SetUseSkin(string key)
    {
        _data.UseSkin = key ?? "";
        Save();
        var listeners = OnUseSkinChange;
        if (listeners is null)
            return;
        foreach (var listener in listeners.GetInvocationList().Cast<Action>())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Exception(e, "SkinManager.OnUseSkinChange");
            }
        }
    }

    /// <summary>
    /// Adds <paramref name="value"/> percent and saves. Below 0 the progress stays at 0; at 100 or more the
    /// skin is earned: 100 is returned and the stored progress starts again from 0 (the surplus is dropped).
    /// </summary>
    public int AddProgress(int value)
    {
        var sum = (long)_data.ProgressValue + value;
        int result;
        if (sum < 0)
            result = _data.ProgressValue = 0;
        else if (sum >= FullProgress)
        {
            _data.ProgressValue = 0;
            result = FullProgress;
        }
        else
            result = _data.ProgressValue = (int)sum;
        Save();
        return result;
    }

    /// <summary>Stores the index the next search starts from (0 when it lies past the catalogue) and saves.</summary>
    public void SetShowSkinIndex(int index)
    {
        _data.ShowIndex = index >= 0 && index < Catalogue.Skins.Count ? index : 0;
        Save();
    }

    /// <summary>Sets the progress to 0 in memory only; the next save writes it.</summary>
    public void ResetSkinProgress() => _data.ProgressValue = 0;

    /// <summary>
    /// The skin the progress bar works towards: the first skin not owned from <see cref="ShowIndexValue"/> to
    /// the end of the catalogue, else the first one before it; null when every skin is owned.
    /// </summary>
    public SkinConfig? GetProgressTarget()
    {
        var skins = Catalogue.Skins;
        var start = Math.Clamp(_data.ShowIndex, 0, skins.Count);
        for (var i = start; i < skins.Count; i++)
        {
            if (skins[i] is { } skin && !CheckSkinOwn(skin.Key))
                return skin;
        }
        for (var i = 0; i < start; i++)
        {
            if (skins[i] is { } skin && !CheckSkinOwn(skin.Key))
                return skin;
        }
        return null;
    }

    /// <summary>Writes the whole record to the profile in one durable write.</summary>
    public void Save()
    {
        Prefs.SetString(RecordKey, JsonUtility.ToJson(_data));
        Prefs.Save();
    }

    /// <summary>Reads the record again from the profile (what start-up does).</summary>
    public void Load() => _data = Read();

    protected override void Awake()
    {
        if (!PersistentManager.Claim(this))
            return;
        _owner = true;
        Load();
    }

    protected override void OnDestroy()
    {
        if (_owner)
            Engine.Slots.Clear(this);
    }

    private SkinOwn Read()
    {
        var text = DamagedRecord.Read(RecordKey, out var isText);
        if (text is null || isText && text.Length == 0)
            return Fresh();
        string problem;
        SkinOwn record;
        if (!isText)
        {
            problem = "it holds a number, not a record";
            record = Fresh();
        }
        else
        {
            try
            {
                record = JsonUtility.FromJson<SkinOwn>(text, $"profile key \"{RecordKey}\"");
                Tidy(record, report: true);
                return record;
            }
            catch (ContentException e)
            {
                problem = e.Message;
                record = SkinRecordSalvage.Read(text, key => Catalogue.GetSkinData(key) is not null);
                // From a damaged text only an owned skin is worn.
                if (!record.Contains(record.UseSkin))
                    record.UseSkin = DefaultKey;
            }
        }
        var aside = MovedAsideKey = DamagedRecord.MoveAside(RecordKey, text);
        Tidy(record, report: false);
        Log.Error($"SkinManager: the skin record \"{RecordKey}\" cannot be read ({problem}); it is kept under \"{aside}\" "
            + $"and the player goes on with what could be read of it: {Describe(record)}");
        _data = record;
        Save();
        return record;
    }

    private SkinOwn Fresh() => new() { UseSkin = DefaultKey };

    /// <summary>Brings values that cannot be used back into range, in memory.</summary>
    private void Tidy(SkinOwn record, bool report)
    {
        var problems = new List<string>();
        var skins = Catalogue.Skins;
        if (record.ShowIndex < 0 || record.ShowIndex >= Math.Max(1, skins.Count))
        {
            problems.Add($"ShowIndex {record.ShowIndex.ToString(CultureInfo.InvariantCulture)} lies outside the catalogue: read as 0");
            record.ShowIndex = 0;
        }
        if (record.ProgressValue is < 0 or >= FullProgress)
        {
            var held = Math.Clamp(record.ProgressValue, 0, FullProgress - 1);
            problems.Add($"ProgressValue {record.ProgressValue.ToString(CultureInfo.InvariantCulture)} is not 0 to 99: read as {held.ToString(CultureInfo.InvariantCulture)}");
            record.ProgressValue = held;
        }
        var defaultKey = DefaultKey;
        if (record.Own.Remove(defaultKey))
            record.OnAfterDeserialize();
        if (Catalogue.GetSkinData(record.UseSkin) is null)
        {
            problems.Add($"UseSkin \"{record.UseSkin}\" is no skin of the catalogue: read as \"{defaultKey}\"");
            record.UseSkin = defaultKey;
        }
        if (report && problems.Count > 0)
            Log.Warning($"Skin record \"{RecordKey}\": {string.Join("; ", problems)}");
    }

    private static string Describe(SkinOwn record) =>
        $"{record.Own.Count.ToString(CultureInfo.InvariantCulture)} skins besides the default ({string.Join(", ", record.Own)}), "
        + $"wearing \"{record.UseSkin}\", progress {record.ProgressValue.ToString(CultureInfo.InvariantCulture)}%";
}
