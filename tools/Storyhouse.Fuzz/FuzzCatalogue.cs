using System.Numerics;
using Storyhouse.Engine.Animations;
using Storyhouse.Engine.Audio;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Fuzz;

/// <summary>A data asset with a field of every kind content can set, for the data asset seeds.</summary>
public sealed class FuzzCatalogue : DataAsset
{
    public string title = "";
    public int price;
    public float weight;
    public double scale;
    public bool owned;
    public FuzzKind kind;
    public Vector2 at;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public Vector4 bounds;
    public List<string> tags = [];
    public int[] sizes = [];
    public Sprite? picture;
    public AudioClip? sound;
    public FuzzCatalogue? next;
    public AnimationCurve curve = new();
    public List<FuzzEntry> entries = [];
}
