using Storyhouse.Engine.Core;

namespace Storyhouse.Game.Services;

/// <summary>A marker on the purchase object; it does nothing.</summary>
public sealed class IapManager : Behaviour
{
}
