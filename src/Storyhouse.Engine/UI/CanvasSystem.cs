/*
 * Keeps the enabled canvases of an engine, flattens the trees under them into sorted draw units,
 * and writes those units as triangles into a draw list. Canvases, scroll areas and fading graphics
 * sign up through Register and TrackFade; OnLateUpdate advances them, then OnRender runs LayoutAll
 * followed by Collect. Collect fills _units, _unitsOfRoot and _items, which RenderOverlay and
 * RenderWorldCanvas read afterwards, both through Emit. Rectangles must be laid out before
 * Collect, because clip rectangles are computed there and stored. EnsureCurrent repeats both steps
 * for callers that need the lists between frames or after a hierarchy change.
 */
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.UI;

/// <summary>
/// The canvases of one engine. Each frame, after the late updates, it lays out every canvas, moves the
/// scroll areas and advances colour fades; before drawing it lays out again, collects each canvas's graphics
/// in hierarchy order with their clip rectangle (from masks above them) and canvas-group alpha, and rebuilds
/// the meshes that changed. Screen-space canvases are drawn in one overlay pass over all cameras, in
/// ascending sorting layer, sorting order and hierarchy order; world-space canvases are drawn by the cameras.
/// Renderers below a screen-space canvas (a figure or a particle effect in a window) are drawn in that pass
/// too, sorted among the canvases by their own sorting layer and order (after their canvas on a tie), cut to
/// the clip rectangle above them; a camera canvas's renderers draw through its camera. No camera draws them
/// (<see cref="Renderer.DrawnByCanvas"/>).
/// Its <see cref="GraphicRaycaster"/> answers pointer hits from the same collected lists, topmost first.
/// </summary>
public sealed class CanvasSystem : EngineSystem, IOverlayRenderer
{
    private readonly List<Canvas> _canvases = [];
    /// <summary>
    /// Holds the same canvases as _canvases: the set answers whether one is already registered
    /// without a search, the list gives a stable order to loop over by index.
    /// </summary>
    private readonly HashSet<Canvas> _registered = [];
    private readonly List<ScrollRect> _scrollRects = [];
    private readonly List<Graphic> _fades = [];
    private readonly List<DrawUnit> _units = [];
    /// <summary>
    /// Lets Collect reuse a canvas's unit with its lists and path. Unregister drops the entry, so a
    /// disabled canvas gets a new unit when it returns.
    /// </summary>
    private readonly Dictionary<Canvas, DrawUnit> _unitOf = [];
    // The units of each root canvas, in drawing order: a world canvas draws its own without a search.
    private readonly Dictionary<Canvas, List<DrawUnit>> _unitsOfRoot = [];
    /// <summary>
    /// Valid for one collection: Collect empties it first, since sibling positions may have changed
    /// since the last one.
    /// </summary>
    private readonly Dictionary<Transform, int> _siblingIndex = [];
    /// <summary>
    /// Scratch space for Emit, as is _indices: each graphic overwrites what the one before it left,
    /// and the arrays grow but do not shrink.
    /// </summary>
    private Vertex[] _vertices = new Vertex[1024];
    private int[] _indices = new int[1536];
    private readonly List<(Texture? Texture, int VertexStart, int IndexStart)> _ranges = [];
    private readonly List<OverlayItem> _items = [];
    /// <summary>
    /// Renderers flagged DrawnByCanvas by the last collection. The next one clears these flags
    /// before claiming again, so a renderer moved out of its canvas goes back to the cameras.
    /// </summary>
    private readonly List<Renderer> _claimed = [];
    private (long Frame, int Hierarchy, int Width, int Height) _built = (-1, -1, -1, -1);

    public CanvasSystem()
    {
        Raycaster = new GraphicRaycaster(this);
    }

    /// <summary>Before the render system (1000), so meshes are ready when it asks for the overlay.</summary>
    public override int Order => 900;

    public GraphicRaycaster Raycaster { get; }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Screen canvases draw as one overlay; other overlays can sort around it.</summary>
    public int OverlayOrder => 0;

    public bool IsOverlayVisible => true;

    internal IReadOnlyList<DrawUnit> Units => _units;

    protected override void OnAttached()
    {
        Context.PointerRaycasters.Add(Raycaster);
        Context.GetSystem<RenderSystem>().AddOverlay(this);
    }

    internal void Register(Canvas canvas)
    {
        if (_registered.Add(canvas))
            _canvases.Add(canvas);
    }

    /// <summary>
    /// Drops the cached unit and root list at once; _units and _items are rebuilt as a whole by the
    /// next Collect.
    /// </summary>
    internal void Unregister(Canvas canvas)
    {
        if (_registered.Remove(canvas))
            _canvases.Remove(canvas);
        _unitOf.Remove(canvas);
        _unitsOfRoot.Remove(canvas);
    }

    internal void Register(ScrollRect scrollRect)
    {
        if (!_scrollRects.Contains(scrollRect))
            _scrollRects.Add(scrollRect);
    }

    internal void Unregister(ScrollRect scrollRect) => _scrollRects.Remove(scrollRect);

    internal void TrackFade(Graphic graphic)
    {
        if (!_fades.Contains(graphic))
            _fades.Add(graphic);
    }

    /// <summary>Lays out every canvas and collects what they draw, now.</summary>
    public void UpdateCanvases()
    {
        LayoutAll();
        Collect();
    }

    private void LayoutAll()
    {
        // By index: a layout hook enabling a canvas appends to the list.
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            // A nested canvas lies in the tree under its root, so the rebuild starts at root
            // transforms. Count is read again on each step, so a canvas enabled by a layout hook
            // is still laid out in this pass.
            if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
                LayoutRebuilder.Rebuild(canvas.Transform);
        }
    }

    public override void OnLateUpdate()
    {
        var time = Context.Time;
        // Backwards, because RemoveAt shifts the later entries down: removing index 1 of three
        // moves index 2 to 1, which has been visited already. A destroyed graphic is dropped
        // before AdvanceFade could be called on it.
        for (var i = _fades.Count - 1; i >= 0; i--)
        {
            var g = _fades[i];
            if (g.IsDestroyed || !g.AdvanceFade(time.DeltaTime, time.UnscaledDeltaTime))
                _fades.RemoveAt(i);
        }
        // Layout comes before scrolling so that UpdateScrolling works with this frame's
        // rectangles; OnRender lays out once more and so takes in what scrolling changed.
        LayoutAll();
        for (var i = 0; i < _scrollRects.Count; i++)
        {
            var scroll = _scrollRects[i];
            if (scroll.IsActiveAndEnabled)
                scroll.UpdateScrolling(time.UnscaledDeltaTime);
        }
    }

    public override void OnRender()
    {
        UpdateCanvases();
        foreach (var unit in _units)
        {
            // The cameras sort a world canvas by its renderer, so the root's sorting is copied
            // there every frame. A nested unit with its own sorting writes the same root values
            // again: its own order counts among the units of that root, not against the rest of
            // the scene.
            if (unit.Root.RenderMode == RenderMode.WorldSpace && unit.Root.GetComponent<WorldCanvasRenderer>() is { } renderer)
            {
                renderer.SortingLayerName = unit.Root.SortingLayerName;
                renderer.SortingOrder = unit.Root.SortingOrder;
            }
        }
    }

    /// <summary>Brings layout and the collected lists up to date if anything may have changed since they were built.</summary>
    internal void EnsureCurrent()
    {
        // Within a frame, repeated calls reuse the lists while frame, hierarchy version and screen
        // size match the stamp left by Collect. Outside a frame the stamp is not relied on, and
        // each call rebuilds.
        var stamp = (Context.Time.FrameCount, Context.HierarchyVersion, Context.Screen.Width, Context.Screen.Height);
        if (!Context.InFrame || stamp != _built)
            UpdateCanvases();
    }

    public void RenderOverlay(DrawList list)
    {
        // The camera of the pass now open, where null means the screen pass. Starting at null
        // relies on the list being in the screen pass on entry.
        Camera? passCamera = null;
        foreach (var item in _items)
        {
            if (item.Unit is { } unit)
            {
                // Emit writes screen pixels even for a camera canvas, so the screen projection
                // must be back in place after renderers drawn through a camera. Neighbouring
                // renderers with the same camera share one pass.
                if (passCamera is not null)
                    BeginScreenPass(list);
                passCamera = null;
                Emit(list, unit, worldSpace: false);
                continue;
            }
            var renderer = item.Renderer!;
            // The renderer was collected earlier and may have been destroyed or disabled since.
            if (renderer.IsDestroyed || !renderer.IsActiveAndEnabled)
                continue;
            var camera = item.Canvas.EventCamera;
            if (camera != passCamera)
            {
                if (camera is null)
                    BeginScreenPass(list);
                else
                    list.BeginPass(camera, camera.ViewProjectionMatrix, camera.PixelRect, clearStencil: false);
                passCamera = camera;
            }
            // Marks where this renderer's commands begin, so that the clip below applies to what
            // it adds and not to earlier items. If Render throws, the error is logged, commands
            // added before the failure are still clipped, and the remaining items are drawn.
            var first = list.Commands.Count;
            try
            {
                renderer.Render(new RenderContext(list, camera));
            }
            catch (Exception e)
            {
                Diagnostics.Log.Exception(e, $"{renderer.GetType().Name} on '{renderer.Transform.GetPath()}' could not draw in its canvas");
            }
            if (item.Clip is { } clip)
                list.ClipCommands(first, ToPixels(clip));
        }
        // Leaves the list in the screen pass, the state this method also expects on entry.
        if (passCamera is not null)
            BeginScreenPass(list);
    }

    private void BeginScreenPass(DrawList list)
    {
        var screen = Context.Screen;
        list.BeginPass(null, RenderSystem.ScreenProjection(screen.Width, screen.Height), new RectInt(0, 0, screen.Width, screen.Height), clearStencil: false);
    }

    internal void RenderWorldCanvas(Canvas root, DrawList list)
    {
        if (!_unitsOfRoot.TryGetValue(root, out var units))
            return;
        foreach (var unit in units)
            Emit(list, unit, worldSpace: true);
    }

    internal sealed class DrawUnit(Canvas canvas)
    {
        public Canvas Canvas { get; } = canvas;

        /// <summary>The root canvas of the unit's tree, as of the last collection.</summary>
        public Canvas Root { get; set; } = canvas;

        public int Layer { get; set; }

        public int Order { get; set; }

        /// <summary>
        /// Position in the hierarchy as built by PathOf, recomputed when PathStamp differs from the
        /// hierarchy version.
        /// </summary>
        public int[] Path { get; set; } = [];

        public int PathStamp { get; set; } = -1;

        public List<DrawItem> Items { get; } = [];

        /// <summary>Renderers below the canvas that it draws, with the clip rectangle above each.</summary>
        public List<(Renderer Renderer, RectF? Clip)> Renderers { get; } = [];
    }

    /// <summary>
    /// A null Clip means unclipped, while a clip of zero width or height hides the graphic. Alpha
    /// is the product of the canvas groups alone; Emit multiplies in the graphic's own alpha.
    /// </summary>
    internal readonly record struct DrawItem(Graphic Graphic, RectF? Clip, float Alpha);

    /// <summary>One step of the overlay: a canvas's graphics, or a renderer drawn among the canvases.</summary>
    private readonly record struct OverlayItem(DrawUnit? Unit, Renderer? Renderer, Canvas Canvas, int Layer, int Order, int[] Path, RectF? Clip, int Sequence);

    private void Collect()
    {
        foreach (var r in _claimed)
            r.DrawnByCanvas = false;
        _claimed.Clear();
        _units.Clear();
        _siblingIndex.Clear();
        foreach (var list in _unitsOfRoot.Values)
            list.Clear();
        // Nothing reached from Walk, mesh building included, may enable or disable a canvas: that
        // changes _canvases, and a List throws when it is changed during a foreach.
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsSortingUnit)
                continue;
            // Units are kept per canvas between frames so that a steady interface allocates nothing.
            if (!_unitOf.TryGetValue(canvas, out var unit))
                _unitOf[canvas] = unit = new DrawUnit(canvas);
            unit.Items.Clear();
            unit.Renderers.Clear();
            unit.Layer = SortingLayers.ValueOf(canvas.SortingLayerName);
            unit.Order = canvas.SortingOrder;
            if (unit.PathStamp != Context.HierarchyVersion)
            {
                unit.Path = PathOf(canvas.Transform);
                unit.PathStamp = Context.HierarchyVersion;
            }
            unit.Root = canvas.RootCanvas;
            // The walk of the parent unit stops at a canvas that overrides sorting, so masks and
            // groups above it have to be looked up separately here.
            var (clip, alpha) = Inherited(canvas);
            Walk(unit, canvas.Transform, clip, alpha, isUnitRoot: true);
            _units.Add(unit);
        }
        _units.Sort(s_unitOrder);
        // Runs after the sort, so each root's list comes out in drawing order too.
        foreach (var unit in _units)
        {
            if (!_unitsOfRoot.TryGetValue(unit.Root, out var list))
                _unitsOfRoot[unit.Root] = list = [];
            list.Add(unit);
        }
        CollectOverlayItems();
        _built = (Context.Time.FrameCount, Context.HierarchyVersion, Context.Screen.Width, Context.Screen.Height);
    }

    /// <summary>Screen-space units and the renderers they draw, in one sorted list; claims the renderers from the cameras.</summary>
    private void CollectOverlayItems()
    {
        _items.Clear();
        foreach (var unit in _units)
        {
            // World-space units stay out of the overlay, and Walk gathers no renderers for them,
            // so the cameras keep drawing those.
            if (unit.Canvas.RootRenderMode == RenderMode.WorldSpace)
                continue;
            _items.Add(new OverlayItem(unit, null, unit.Canvas.RootCanvas, unit.Layer, unit.Order, unit.Path, null, _items.Count));
            foreach (var (renderer, clip) in unit.Renderers)
            {
                renderer.DrawnByCanvas = true;
                _claimed.Add(renderer);
                if (renderer.CanvasPathStamp != Context.HierarchyVersion)
                {
                    renderer.CanvasPath = PathOf(renderer.Transform);
                    renderer.CanvasPathStamp = Context.HierarchyVersion;
                }
                _items.Add(new OverlayItem(null, renderer, unit.Canvas.RootCanvas, SortingLayers.ValueOf(renderer.SortingLayerName),
                    renderer.SortingOrder, renderer.CanvasPath, clip, _items.Count));
            }
        }
        _items.Sort(s_itemOrder);
    }

    /// <summary>
    /// Orders by layer, order, then hierarchy path. A canvas with path {1, 0} precedes a renderer
    /// on its child with path {1, 0, 2} when layer and order are equal. A renderer on the canvas
    /// object itself has an identical path; Sequence then keeps it after the canvas, which was
    /// added first, because List.Sort does not preserve the order of equal items.
    /// </summary>
    private static readonly Comparison<OverlayItem> s_itemOrder = static (a, b) =>
        {
            var c = a.Layer.CompareTo(b.Layer);
            if (c != 0)
                return c;
            c = a.Order.CompareTo(b.Order);
            if (c != 0)
                return c;
            c = ComparePaths(a.Path, b.Path);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        };

    private static readonly Comparison<DrawUnit> s_unitOrder = static (a, b) =>
        {
            var c = a.Layer.CompareTo(b.Layer);
            if (c != 0)
                return c;
            c = a.Order.CompareTo(b.Order);
            return c != 0 ? c : ComparePaths(a.Path, b.Path);
        };

    /// <summary>The clip and alpha a sorting unit inherits from masks and groups above its canvas.</summary>
    private static (RectF? Clip, float Alpha) Inherited(Canvas canvas)
    {
        // Starts at the parent, because Walk applies the canvas's own group; starting at the
        // canvas would multiply that alpha in twice.
        var alpha = CanvasGroup.AlphaAt(canvas.Transform.Parent);
        RectF? clip = null;
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
        {
            for (var cIndex = 0; cIndex < t.GameObject.Components.Count; cIndex++)
            {
                var c = t.GameObject.Components[cIndex];
                // Intersection gives the same rectangle in either direction, so going upwards
                // matches the top-down narrowing in Walk.
                if (c is RectMask2D { IsActiveAndEnabled: true } or Mask { IsActiveAndEnabled: true })
                    clip = Intersect(clip, RectTransformUtility.ScreenRect(t.GameObject.GetComponent<RectTransform>()!, Canvas.Of(t)));
            }
        }
        return (clip, alpha);
    }

    /// <summary>
    /// Adds a branch depth first, parent before children and siblings in order, so later items draw
    /// over earlier ones. Clip and alpha are passed by value, so a change made here reaches the
    /// descendants but not the siblings.
    /// </summary>
    private void Walk(DrawUnit unit, Transform t, RectF? clip, float alpha, bool isUnitRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy)
            return;
        var hideOwnGraphic = false;
        RectTransform? maskRect = null;
        // Reads groups and masks in a pass of their own before any graphic is added, so their
        // effect does not depend on the order of components on the object.
        for (var cIndex = 0; cIndex < go.Components.Count; cIndex++)
        {
            var c = go.Components[cIndex];
            switch (c)
            {
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    // With 0.5 from above and a group at 0.4, the branch gets 0.2; a group that
                    // ignores its parents gives 0.4.
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    break;
                case Mask { IsActiveAndEnabled: true } mask:
                    hideOwnGraphic |= !mask.ShowMaskGraphic;
                    maskRect = mask.RectTransform;
                    break;
                case RectMask2D { IsActiveAndEnabled: true } rectMask:
                    maskRect = rectMask.RectTransform;
                    break;
            }
        }
        if (unit.Canvas.RootRenderMode != RenderMode.WorldSpace)
        {
            for (var cIndex = 0; cIndex < go.Components.Count; cIndex++)
            {
                // WorldCanvasRenderer is left out because it draws a canvas's units itself. The
                // clip stored is the one from above, before this object's own mask narrows it.
                if (go.Components[cIndex] is Renderer { IsActiveAndEnabled: true } r and not WorldCanvasRenderer)
                    unit.Renderers.Add((r, clip));
            }
        }
        if (!hideOwnGraphic)
        {
            for (var cIndex = 0; cIndex < go.Components.Count; cIndex++)
            {
                var c = go.Components[cIndex];
                if (c is Graphic { IsActiveAndEnabled: true } g)
                {
                    // Called for its effect: a changed mesh is rebuilt during collection, and Emit
                    // fetches it again when drawing.
                    g.GetMesh();
                    unit.Items.Add(new DrawItem(g, clip, alpha));
                }
            }
        }
        // Comes after this object's graphics and renderers were added, so a mask cuts its
        // descendants and not itself. This also holds when the mask's own graphic is hidden.
        if (maskRect is not null)
            clip = Intersect(clip, RectTransformUtility.ScreenRect(maskRect, unit.Canvas));
        for (var childIndex = 0; childIndex < t.Children.Count; childIndex++)
        {
            var child = t.Children[childIndex];
            // Collect handles such a child as its own unit; walking into it here would draw it
            // twice. A nested canvas without its own sorting is walked as part of this unit.
            if (StartsOwnUnit(child))
                continue;
            Walk(unit, child, clip, alpha, isUnitRoot: false);
        }
    }

    private static bool StartsOwnUnit(Transform t)
    {
        for (var cIndex = 0; cIndex < t.GameObject.Components.Count; cIndex++)
        {
            var c = t.GameObject.Components[cIndex];
            if (c is Canvas { IsActiveAndEnabled: true, OverrideSorting: true })
                return true;
        }
        return false;
    }

    /// <summary>
    /// Null stands for no clip yet, so the result is b. Rectangles that do not meet give zero size,
    /// not null: spans 0 to 100 and 150 to 200 yield x 150 and width 0, which Emit skips.
    /// </summary>
    private static RectF? Intersect(RectF? a, RectF b)
    {
        if (a is not { } r)
            return b;
        var x = MathF.Max(r.X, b.X);
        var y = MathF.Max(r.Y, b.Y);
        var xMax = MathF.Min(r.XMax, b.XMax);
        var yMax = MathF.Min(r.YMax, b.YMax);
        return new RectF(x, y, MathF.Max(0f, xMax - x), MathF.Max(0f, yMax - y));
    }

    /// <summary>
    /// Collects sibling indices from the transform up to its root, adds the scene handle (0 without
    /// a scene) and reverses. The child at index 2 of the root at index 0 in the scene with handle
    /// 5 gives {5, 0, 2}.
    /// </summary>
    private int[] PathOf(Transform t)
    {
        var path = new List<int>();
        for (var x = t; x is not null; x = x.Parent)
            path.Add(SiblingIndex(x));
        path.Add(t.GameObject.Scene?.Handle ?? 0);
        path.Reverse();
        return path.ToArray();
    }

    /// <summary>
    /// A transform's place among its siblings, from one pass over its parent's children per collection:
    /// asking each of thousands of sibling canvases alone would search the list each time.
    /// </summary>
    private int SiblingIndex(Transform t)
    {
        // A root transform has no parent whose children could be numbered, so it is asked
        // directly.
        if (t.Parent is not { } parent)
            return t.GetSiblingIndex();
        if (!_siblingIndex.TryGetValue(t, out var index))
        {
            for (var i = 0; i < parent.Children.Count; i++)
                _siblingIndex[parent.Children[i]] = i;
            index = _siblingIndex[t];
        }
        return index;
    }

    /// <summary>
    /// The first difference decides, so {5, 0, 2} comes before {5, 1}. When one path is the start
    /// of the other, the shorter goes first, which puts a parent before its descendants.
    /// </summary>
    private static int ComparePaths(int[] a, int[] b)
    {
        for (var i = 0; i < Math.Min(a.Length, b.Length); i++)
        {
            var c = a[i].CompareTo(b[i]);
            if (c != 0)
                return c;
        }
        return a.Length.CompareTo(b.Length);
    }

    private void Emit(DrawList list, DrawUnit unit, bool worldSpace)
    {
        var canvas = unit.Canvas;
        // Null for world canvases, whose vertices stay in world units, and for overlays, whose
        // world units are pixels. Otherwise each vertex is projected to pixels through this
        // camera.
        var camera = worldSpace ? null : canvas.EventCamera;
        foreach (var item in unit.Items)
        {
            var g = item.Graphic;
            if (g.IsDestroyed)
                continue;
            var mesh = g.GetMesh();
            if (mesh.CurrentIndexCount == 0)
                continue;
            var tint = g.RendererColor;
            // Graphics skipped here stay in the unit's Items, so code reading Units still finds a
            // fully transparent one.
            var alpha = tint.A * item.Alpha;
            if (alpha <= 0f)
                continue;
            if (item.Clip is { } clipRect && (clipRect.Width <= 0f || clipRect.Height <= 0f))
                continue;

            var matrix = g.Transform.LocalToWorldMatrix;
            var vertices = mesh.Vertices;
            // At least doubles to keep reallocation rare: from 1024, a mesh of 1500 vertices gets
            // 2048 and one of 3000 gets 3000.
            if (_vertices.Length < vertices.Count)
                _vertices = new Vertex[Math.Max(vertices.Count, _vertices.Length * 2)];
            for (var i = 0; i < vertices.Count; i++)
            {
                var v = vertices[i];
                var world = Vector3.Transform(v.Position, matrix);
                Vector3 position;
                if (worldSpace)
                    position = world;
                else if (camera is null)
                    position = new Vector3(world.X, world.Y, 0f);
                else
                {
                    var s = camera.WorldToScreenPoint(world);
                    position = new Vector3(s.X, s.Y, 0f);
                }
                _vertices[i] = new Vertex(position, v.Uv, Multiply(v.Color, tint, alpha));
            }

            var state = DrawState.For(g.MainTexture, g.Material);
            if (item.Clip is { } clip)
                state.Clip = ToPixels(clip);
            var indices = mesh.Indices;
            _ranges.Clear();
            var sections = mesh.Sections;
            // Vertices and indices before the first section belong to the graphic's main texture,
            // as does the whole mesh when it has no sections.
            if (sections.Count == 0 || sections[0].VertexStart > 0 || sections[0].IndexStart > 0)
                _ranges.Add((g.MainTexture, 0, 0));
            for (var k = 0; k < sections.Count; k++)
                _ranges.Add((sections[k].Texture, sections[k].VertexStart, sections[k].IndexStart));
            for (var r = 0; r < _ranges.Count; r++)
            {
                var (texture, vStart, iStart) = _ranges[r];
                // A range ends where the next begins, and the last at the end of the mesh, so
                // sections must be in ascending order. With 100 vertices, 150 indices and one
                // section at vertex 40 and index 60, the main texture gets 40 vertices and 60
                // indices, the section 60 and 90.
                var vEnd = r + 1 < _ranges.Count ? _ranges[r + 1].VertexStart : vertices.Count;
                var iEnd = r + 1 < _ranges.Count ? _ranges[r + 1].IndexStart : indices.Count;
                if (iEnd <= iStart || vEnd <= vStart)
                    continue;
                state.Texture = texture;
                var n = iEnd - iStart;
                if (_indices.Length < n)
                    _indices = new int[Math.Max(n, _indices.Length * 2)];
                // Each draw receives its own slice of vertices, so indices are shifted to start at
                // 0: with vStart 40, index 42 becomes 2. A section's triangles must therefore use
                // vertices of that section.
                for (var k = 0; k < n; k++)
                    _indices[k] = indices[iStart + k] - vStart;
                list.Draw(state, _vertices.AsSpan(vStart, vEnd - vStart), _indices.AsSpan(0, n), g);
            }
        }
    }

    /// <summary>
    /// The alpha passed in already contains the tint's alpha, so tint.A is not used again. Clamping
    /// comes before the cast because a bright tint can exceed a byte: 200 times 1.5 is 300, which
    /// becomes 255 instead of wrapping to 44.
    /// </summary>
    private static Rgba32 Multiply(Rgba32 c, Color tint, float alpha) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * tint.R), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * tint.G), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * tint.B), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * alpha), 0, 255));

    /// <summary>
    /// Rounds outwards so that partly covered edge pixels are kept: a span from 10.4 to 15.6
    /// becomes 10 to 16, 6 pixels wide.
    /// </summary>
    private static RectInt ToPixels(RectF r)
    {
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        return new RectInt(x, y, Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), Math.Max(0, (int)MathF.Ceiling(r.YMax) - y));
    }
}
