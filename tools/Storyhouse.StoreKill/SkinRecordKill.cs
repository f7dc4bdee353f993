namespace Storyhouse.StoreKill;

/// <summary>
/// The kill test of the player's skin record ("PlayerSkinData"), made through the game's skin manager: see
/// <see cref="RecordKill"/>. Each life of the child makes up to 30 skin changes.
/// </summary>
public static class SkinRecordKill
{
    public static KillTestResult Run(int kills, ulong seed, string folder, string content, TextWriter log)
        => RecordKill.Run(kills, seed, folder, content, log, "skins-writer", 30, (c, store) => new SkinGame(c, store));
}
