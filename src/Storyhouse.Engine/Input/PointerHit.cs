using System.Numerics;
using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Input;

/// <summary>One object under the pointer, as a raycaster found it.</summary>
public readonly record struct PointerHit(
    GameObject Target,
    IPointerRaycaster Source,
    int SortingLayer,
    int SortingOrder,
    float Distance,
    Vector3 WorldPosition);
