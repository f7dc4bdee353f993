namespace Storyhouse.Engine.Content;

/// <summary>
/// A data asset that holds records written in place (a translation table, a chapter's levels). Each record
/// is also reachable on its own as "container path#record name" ("Localization/UI#2004"), so content can
/// name one record of a table as it names a file.
/// </summary>
public interface ISubAssetContainer
{
    /// <summary>The records held, each with its name.</summary>
    IEnumerable<DataAsset> SubAssets { get; }
}
