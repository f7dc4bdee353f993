/*
 * Plays seeded skin changes on a SkinManager, which is added only after the base constructor has
 * configured the engine and store. Apply and Describe each rebuild change n from the seed, so a
 * report names the change that was applied.
 */
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Economy;

namespace Storyhouse.StoreKill;

/// <summary>The skin manager start-up makes.</summary>
internal sealed class SkinGame : RecordGame
{
    public SkinGame(string content, ISettingsStore store)
        : base(content, store, SkinManager.RecordKey)
        => Skins = new GameObject("SkinManager").AddComponent<SkinManager>();

    public SkinManager Skins { get; }

    public override string? MovedAsideKey => Skins.MovedAsideKey;

    public override void Apply(ulong seed, long n) => SkinOperation.For(seed, n).ApplyTo(Skins);

    public override string Describe(ulong seed, long n) => SkinOperation.For(seed, n).ToString();
}
