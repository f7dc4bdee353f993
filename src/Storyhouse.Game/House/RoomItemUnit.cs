using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Animation = Storyhouse.Engine.Animations.Animation;

#pragma warning disable IDE1006 // the design's names: m_Config

namespace Storyhouse.Game.House;

/// <summary>
/// One furniture item (or pet) in the house, on the spot it shares with the other ranks of its group
/// (<see cref="GroupUnits"/>, itself included). Each spot shows the highest-ranked item of its group that the
/// player owns; a visitor's furniture shows only when a visitor moves into its area. The house controller
/// calls <see cref="Init"/> once when the scene starts; buying an item calls <see cref="Show"/>.
/// </summary>
public sealed class RoomItemUnit : Behaviour
{
    /// <summary>The item this unit shows.</summary>
    public RoomItemConfig? m_Config;

    /// <summary>The units on the same spot (this one included).</summary>
    public List<RoomItemUnit> GroupUnits = [];

    /// <summary>Where the appear effect plays; the unit itself when empty.</summary>
    public List<Transform> EffectPoint = [];

    /// <summary>The item's key; empty for a unit without an item.</summary>
    public string Key => m_Config?.Key ?? "";

    /// <summary>Shown when its item is owned (a visitor's furniture starts hidden), then hidden when a higher rank of its group is owned.</summary>
    public void Init()
    {
        if (m_Config is null)
        {
            Log.Warning($"RoomItemUnit: '{Transform.GetPath()}' names no item; it stays hidden");
            GameObject.SetActive(false);
            return;
        }
        var owner = RoomDataManager.Instance;
        var shown = m_Config.Type != RoomItemConfig.ItemType.Visitor && owner.CheckItemOwn(m_Config.Key);
        if (shown && GroupUnits.Any(u => u is not null && u != this && u.m_Config is { } other
                && other.Index > m_Config.Index && other.Type != RoomItemConfig.ItemType.Visitor && owner.CheckItemOwn(other.Key)))
            shown = false;
        GameObject.SetActive(shown);
    }

    /// <summary>
    /// Shows this unit and hides the rest of its group, plays its animations, and with <paramref name="showEffect"/>
    /// makes the appear sparkle at each effect point (gone after two seconds) with the "get" sound.
    /// </summary>
    public void Show(bool showEffect)
    {
        foreach (var other in GroupUnits)
        {
            if (other is not null && other != this)
                other.GameObject.SetActive(false);
        }
        GameObject.SetActive(true);
        foreach (var animation in GetComponentsInChildren<Animation>())
            animation.Play();
        if (!showEffect)
            return;
        var effect = Engine.Resources.Load<Prefab>(RoomSceneManager.RoomShowEffect);
        if (effect is null)
        {
            Log.Error($"RoomItemUnit: there is no effect \"{RoomSceneManager.RoomShowEffect}\"");
        }
        else
        {
            var points = EffectPoint.Where(p => p is not null).DefaultIfEmpty(Transform);
            foreach (var point in points)
            {
                var sparkle = Instantiate(effect);
                sparkle.Transform.Position = point.Position;
                Destroy(sparkle, RoomSceneManager.RoomShowLifetime);
            }
        }
        Common.PlaySoundEffect("Common:get");
    }
}
