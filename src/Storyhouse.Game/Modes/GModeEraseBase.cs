using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Rendering;
using Storyhouse.Game.Core;

#pragma warning disable IDE1006 // the design's names: m_BrushSize, m_FinishRate, targetImage, showTexture, nowCount, ...

namespace Storyhouse.Game.Modes;

/// <summary>
/// The brush of the erase modes, on the object that shows the picture. It keeps a working copy of the
/// picture's texture (<see cref="showTexture"/>), points the sprite renderer (or, without one, the sprite
/// mask) at it through a property block's "_MainTex", and changes it texel by texel under a round brush:
/// <list type="bullet">
/// <item><see cref="DefaultShow"/> true: the picture starts visible and the brush erases it (alpha to 0).</item>
/// <item><see cref="DefaultShow"/> false: the picture starts fully transparent and the brush reveals it
/// (restores the source texels).</item>
/// </list>
/// Either way a texel counts once, only texels the source shows (alpha above 0) count, and the share done is
/// kept as a running count (<see cref="nowCount"/> of <see cref="maxCount"/>), never by scanning the picture.
/// A brush step uploads only the rectangle of texels it changed (<see cref="Texture2D.ApplyRect"/>).
/// When the share reaches <see cref="m_FinishRate"/> percent, once: <see cref="isEndEraser"/> is set, an erased
/// picture's object is deactivated (what is left vanishes at once) or a revealed picture is shown whole, and
/// <see cref="OnEraserEndEvent"/> is raised; after that the brush does nothing.
/// <para>Order: <c>Awake</c> prepares the working copy (subclasses choose their variant before calling the
/// base), so a hidden picture is hidden from the first drawn frame even while the mode waits disabled;
/// <see cref="CheckPoint"/> applies the brush; <see cref="End"/> reports and vibrates strongly.</para>
/// <para>Authored: <see cref="m_BrushSize"/> (radius in texels), <see cref="m_FinishRate"/> (percent),
/// optionally <see cref="targetImage"/> or <see cref="targetMask"/> (found on the object otherwise). The
/// picture is a whole-texture sprite; its drawn size sets how texels map to the world (100 per unit for the
/// game's pictures). Keys: the empty key when the finish rate is reached.</para>
/// </summary>
public abstract class GModeEraseBase : GModeBase
{
    /// <summary>True: the picture starts visible and is erased; false: it starts hidden and is revealed.</summary>
    public bool DefaultShow = true;

    /// <summary>Brush radius in texels.</summary>
    public int m_BrushSize = 50;

    /// <summary>Percentage of the picture's visible texels that must be done to finish.</summary>
    public int m_FinishRate = 90;

    /// <summary>The picture; found on the object when not set.</summary>
    public SpriteRenderer? targetImage;

    /// <summary>Used when there is no sprite renderer: the brush then shapes a mask.</summary>
    public SpriteMask? targetMask;

    private Renderer? _renderer;
    private Sprite? _sprite;
    private PixelImage? _source;
    private PixelImage? _working;
    private MaterialPropertyBlock? _block;
    private int _maxCount;
    private int _nowCount;
    private Vector2 _texelsPerUnit;
    private Vector2 _pivotTexels;

    /// <summary>Raised once, when the finish rate is reached.</summary>
    public event Action? OnEraserEndEvent;

    /// <summary>The working copy that is drawn and changed (null when the object shows no picture).</summary>
    public Texture2D? showTexture { get; private set; }

    public int texWidth { get; private set; }

    public int texHeight { get; private set; }

    /// <summary>Texels the source picture shows (alpha above 0): the whole of the task.</summary>
    public float maxCount => _maxCount;

    /// <summary>Texels erased (or revealed) so far.</summary>
    public float nowCount => _nowCount;

    /// <summary>The last computed share done, in percent, rounded to 2 decimals.</summary>
    public float nowRate { get; private set; }

    /// <summary>The finish rate was reached; the brush does nothing any more.</summary>
    public bool isEndEraser { get; private set; }

    /// <summary>The texture rectangle (row 0 at the top) the last brush step changed, for the upload; empty when none.</summary>
    public RectInt LastChangedRect { get; private set; }

    protected override void Awake() => Prepare();

    /// <summary>Starts the mode; one whose picture was already done before this run reports on its next frame.</summary>
    public override void Begin(Action<string>? onFinish)
    {
        base.Begin(onFinish);
        if (isEndEraser && IsActiveAndEnabled)
            StartSequence(EndOnNextFrame());
    }

    /// <summary>Ends the mode (see <see cref="GModeBase.End"/>) with a strong vibration.</summary>
    public override void End(string key)
    {
        if (!Enabled)
            return;
        base.End(key);
        TUtility.Vibrate(2);
    }

    /// <summary>Applies the brush at a world position: only a centre inside the picture brushes, and only the texels inside it change.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // a stroke's first frames must not run unoptimised code
    public void CheckPoint(Vector3 worldPos)
    {
        LastChangedRect = default;
        if (isEndEraser || _working is null || _source is null || _renderer is null || !_renderer.IsAlive())
            return;
        var local = _renderer.Transform.InverseTransformPoint(worldPos);
        // Brush centre in texels from the sprite rectangle's bottom-left corner.
        var u = local.X * _texelsPerUnit.X + _pivotTexels.X;
        var v = local.Y * _texelsPerUnit.Y + _pivotTexels.Y;
        var w = texWidth;
        var h = texHeight;
        if (targetImage is { FlipX: true })
            u = w - u; // a mirrored picture keeps its texels, drawn the other way round
        if (targetImage is { FlipY: true })
            v = h - v;
        if (!(u > 0f && u < w && v > 0f && v < h) || m_BrushSize <= 0)
            return;

        var r = (float)m_BrushSize;
        var rect = _sprite!.Rect;
        var stride = _working.Width;
        var working = MemoryMarshal.Cast<byte, uint>(_working.Pixels.AsSpan());
        var source = MemoryMarshal.Cast<byte, uint>(_source.Pixels.AsSpan());
        int changed = 0, minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        var yFrom = Math.Max(0, (int)MathF.Floor(v - r));
        var yTo = Math.Min(h - 1, (int)MathF.Ceiling(v + r));
        for (var y = yFrom; y <= yTo; y++)
        {
            // Texels whose centres lie in the circle: one span per row.
            var dy = y + 0.5f - v;
            var rest = r * r - dy * dy;
            if (rest < 0f)
                continue;
            var half = MathF.Sqrt(rest);
            var x0 = Math.Max(0, (int)MathF.Ceiling(u - half - 0.5f));
            var x1 = Math.Min(w - 1, (int)MathF.Floor(u + half - 0.5f));
            if (x1 < x0)
                continue;
            var start = (rect.Y + h - 1 - y) * stride + rect.X + x0; // pictures keep their top row first
            var span = working.Slice(start, x1 - x0 + 1);
            var rowChanged = DefaultShow
                ? EraseRow(span, out var first, out var last)
                : RevealRow(span, source.Slice(start, span.Length), out first, out last);
            if (rowChanged == 0)
                continue;
            changed += rowChanged;
            minX = Math.Min(minX, x0 + first);
            maxX = Math.Max(maxX, x0 + last);
            minY = Math.Min(minY, y);
            maxY = y;
        }
        if (changed == 0)
            return;

        _nowCount += changed;
        LastChangedRect = new RectInt(rect.X + minX, rect.Y + h - 1 - maxY, maxX - minX + 1, maxY - minY + 1);
        showTexture!.ApplyRect(LastChangedRect);
        UpdateEraseRate();
    }

    // Alpha of a texel read as one 32-bit word (bytes R, G, B, A in memory).
    private static readonly uint s_alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;

    // Clears the alpha of every texel of a row that has any; how many changed, and the first and last of them.
    // Eight texels at a time where the processor has 256-bit vectors: a stroke rubs thousands per frame.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int EraseRow(Span<uint> row, out int first, out int last)
    {
        first = -1;
        last = -1;
        var changed = 0;
        var alpha = s_alpha;
        var k = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var mask = Vector256.Create(alpha);
            ref var start = ref MemoryMarshal.GetReference(row);
            for (; k <= row.Length - Vector256<uint>.Count; k += Vector256<uint>.Count)
            {
                var texels = Vector256.LoadUnsafe(ref start, (nuint)k);
                var shown = Vector256.GreaterThan(texels & mask, Vector256<uint>.Zero).ExtractMostSignificantBits();
                if (shown == 0)
                    continue;
                Vector256.AndNot(texels, mask).StoreUnsafe(ref start, (nuint)k);
                Note(k, shown, ref changed, ref first, ref last);
            }
        }
        for (; k < row.Length; k++)
        {
            var texel = row[k];
            if ((texel & alpha) == 0)
                continue;
            row[k] = texel & ~alpha;
            Note(k, 1u, ref changed, ref first, ref last);
        }
        return changed;
    }

    // Restores the still hidden texels of a row that the source shows.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int RevealRow(Span<uint> row, ReadOnlySpan<uint> source, out int first, out int last)
    {
        first = -1;
        last = -1;
        var changed = 0;
        var alpha = s_alpha;
        source = source[..row.Length];
        var k = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var mask = Vector256.Create(alpha);
            ref var start = ref MemoryMarshal.GetReference(row);
            ref var from = ref MemoryMarshal.GetReference(source);
            for (; k <= row.Length - Vector256<uint>.Count; k += Vector256<uint>.Count)
            {
                var texels = Vector256.LoadUnsafe(ref start, (nuint)k);
                var wanted = Vector256.LoadUnsafe(ref from, (nuint)k);
                var due = Vector256.Equals(texels & mask, Vector256<uint>.Zero) & Vector256.GreaterThan(wanted & mask, Vector256<uint>.Zero);
                var bits = due.ExtractMostSignificantBits();
                if (bits == 0)
                    continue;
                Vector256.ConditionalSelect(due, wanted, texels).StoreUnsafe(ref start, (nuint)k);
                Note(k, bits, ref changed, ref first, ref last);
            }
        }
        for (; k < row.Length; k++)
        {
            if ((row[k] & alpha) != 0 || (source[k] & alpha) == 0)
                continue;
            row[k] = source[k];
            Note(k, 1u, ref changed, ref first, ref last);
        }
        return changed;
    }

    // Adds the changed texels of a group starting at k (bit i set: texel k + i changed) to a row's tally.
    private static void Note(int k, uint bits, ref int changed, ref int first, ref int last)
    {
        changed += BitOperations.PopCount(bits);
        if (first < 0)
            first = k + BitOperations.TrailingZeroCount(bits);
        last = k + 31 - BitOperations.LeadingZeroCount(bits);
    }

    /// <summary>Applies the brush under a screen point (through the main camera, at depth 0).</summary>
    public void CheckScreenPoint(Vector2 screenPos)
    {
        if (ModeGeometry.ScreenToWorld(this, screenPos) is { } world)
            CheckPoint(world);
    }

    /// <summary>Recomputes the share done and finishes, once, when it reaches <see cref="m_FinishRate"/>.</summary>
    public void UpdateEraseRate()
    {
        if (isEndEraser || _maxCount == 0)
            return;
        nowRate = MathF.Round(_nowCount / (float)_maxCount * 100f, 2, MidpointRounding.ToEven);
        if (nowRate < m_FinishRate)
            return;
        isEndEraser = true;
        if (DefaultShow)
            _renderer!.GameObject.SetActive(false);
        else
            ShowSourceWhole();
        OnEraserEndEvent?.Invoke();
    }

    /// <summary>Sets the alpha of every texel of the working copy (0 hides the picture) and marks it all for upload.</summary>
    public void InitTextureAlpha(byte alpha)
    {
        if (_working is null || showTexture is null)
            return;
        var px = _working.Pixels;
        for (var i = 3; i < px.Length; i += PixelImage.BytesPerPixel)
            px[i] = alpha;
        showTexture.Apply();
    }

    /// <summary>Makes the renderer (or sprite mask) draw the working copy, keeping its other per-renderer overrides.</summary>
    public void UpdateSpriteRenderer()
    {
        if (_renderer is null || showTexture is null)
            return;
        if (_block is null)
        {
            _block = new MaterialPropertyBlock();
            _renderer.GetPropertyBlock(_block);
        }
        _block.SetTexture(Material.MainTexture, showTexture);
        _renderer.SetPropertyBlock(_block);
    }

    private void Prepare()
    {
        targetImage ??= GetComponent<SpriteRenderer>();
        if (targetImage is null)
            targetMask ??= GetComponent<SpriteMask>();
        _renderer = (Renderer?)targetImage ?? targetMask;
        _sprite = targetImage is not null ? targetImage.Sprite : targetMask?.Sprite;
        if (_renderer is null || _sprite is null)
        {
            Log.Error($"{GetType().Name} on '{Transform.GetPath()}': no sprite renderer or sprite mask with a picture; there is nothing to erase");
            return;
        }

        var texture = _sprite.Texture;
        _source = texture.Pixels;
        _working = _source.Clone();
        showTexture = new Texture2D(_working) { Name = texture.Name + " (erased)", FilterMode = texture.FilterMode, WrapMode = texture.WrapMode };
        // Kept in the resource cache so that the device's copy is freed with the level's unused assets.
        Engine.Resources.Add($"Generated/Erase/{++Engine.Slots.GetOrCreate<WorkingCopies>().Made}", showTexture);

        var rect = _sprite.Rect;
        texWidth = rect.Width;
        texHeight = rect.Height;
        var drawn = targetImage?.DrawSize ?? _sprite.Size;
        _texelsPerUnit = new Vector2(drawn.X > 0f ? rect.Width / drawn.X : _sprite.PixelsPerUnit, drawn.Y > 0f ? rect.Height / drawn.Y : _sprite.PixelsPerUnit);
        _pivotTexels = _sprite.Pivot * new Vector2(rect.Width, rect.Height);

        _maxCount = CountShown(_source, rect);
        _nowCount = 0;
        nowRate = 0f;
        isEndEraser = false;

        if (!DefaultShow)
            InitTextureAlpha(0);
        // Drawn from the working copy at once, so the first stroke does not also load the whole copy.
        UpdateSpriteRenderer();
    }

    // Texels of a rectangle whose alpha is not 0; a million of them at a level's start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int CountShown(PixelImage image, RectInt rect)
    {
        var texels = MemoryMarshal.Cast<byte, uint>(image.Pixels.AsSpan());
        var alpha = s_alpha;
        var count = 0;
        for (var y = rect.Y; y < rect.YMax; y++)
        {
            foreach (var texel in texels.Slice(y * image.Width + rect.X, rect.Width))
            {
                if ((texel & alpha) != 0)
                    count++;
            }
        }
        return count;
    }

    // A revealed picture is finished: the renderer goes back to the source, which the working copy now equals where it counts.
    private void ShowSourceWhole()
    {
        if (_block is null || _sprite is null || _renderer is null)
            return;
        _block.SetTexture(Material.MainTexture, _sprite.Texture);
        _renderer.SetPropertyBlock(_block);
    }

    private IEnumerator EndOnNextFrame()
    {
        yield return null;
        End("");
    }

    /// <summary>Counts the working copies made in one engine, so each has a cache path of its own.</summary>
    private sealed class WorkingCopies
    {
        public int Made;
    }
}
