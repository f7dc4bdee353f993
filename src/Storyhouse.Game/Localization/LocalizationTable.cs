using Storyhouse.Engine.Content;

namespace Storyhouse.Game.Localization;

/// <summary>
/// A file of translation entries written in place (<c>{ "type": "LocalizationTable", "m_Configs": [ { "name":
/// "2004", "English": "Level {0}", ... } ] }</c>). Every table under "Localization/" joins the registry; an
/// entry is named from content as the table's path, "#" and the key.
/// </summary>
public sealed class LocalizationTable : DataAsset, ISubAssetContainer
{
    public List<LocalizatoinConfig> m_Configs = [];

    public IEnumerable<DataAsset> SubAssets => m_Configs;
}
