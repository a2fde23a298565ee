/*
 * Turns the registered cameras, sprites, canvases and effects into draw commands, and answers ray
 * queries by the same traversal. Of hooks RunLayout and RunDraw into the runtime's phases. RunDraw
 * sorts, lets DrawCamera fill each camera's picture, then merges the remaining canvases with
 * trails and particles. Both drawing and Raycast go through WalkCanvas and the recursive Visit,
 * which ends in Emit or TestHit depending on the collecting flag. The walk's context lives in
 * fields that are set before it starts, so a walk begun inside another would overwrite the outer
 * one's state.
 */
using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// Fills one <see cref="DrawList"/> per frame for the running engine: first every camera's world sprites
/// (cameras by depth, sprites by sorting order), then the screen canvases by sorting order, each canvas in
/// hierarchy order. A canvas that names a render camera is drawn into that camera's picture instead, before the
/// camera's post effects run. In the layout phase it sizes the root canvases to the screen. The same walk over the
/// canvases answers pointer rays, so what is hit is exactly what is drawn on top.
/// </summary>
public sealed class DrawSystem
{
    private static readonly EngineSlot<DrawSystem> slot = new(() => new DrawSystem());
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> ordered = new();
    private readonly List<Camera> cameras = new();
    private readonly List<SpriteRenderer> sprites = new();
    private readonly List<EffectRenderer> effects = new();
    /// <summary>
    /// Refilled by CollectEffects for each camera, so the contents belong only to the camera now
    /// being drawn.
    /// </summary>
    private readonly List<PostEffect> postEffects = new();
    private readonly List<RenderTexture> frameTemporaries = new();
    /// <summary>
    /// Shared by every Emit call and never shrunk. Entries past the current mesh's vertex count are
    /// leftovers, so only the leading slice may be passed on.
    /// </summary>
    private DrawVertex[] scratch = new DrawVertex[256];
    private bool attached;
    /// <summary>
    /// One counter serves sprites and effects. It rises with each registration, so an object
    /// enabled again moves above others of equal sorting order.
    /// </summary>
    private int spriteSequence;

    // Walk state: a walk either draws or collects ray hits.
    private bool collecting;
    /// <summary>
    /// This point and the hit list below mean something only while collecting is true.
    /// </summary>
    private Vector2 rayPoint;
    private List<RaycastResult>? hits;
    private Canvas? walkCanvas;
    /// <summary>
    /// Runs on across the canvases of one walk, giving each active graphic its place in the overall
    /// drawing order.
    /// </summary>
    private int walkIndex;
    /// <summary>
    /// Null stands for the screen; only DrawCanvasesInto sets anything else, and it resets the
    /// field afterwards.
    /// </summary>
    private RenderTexture? walkTarget;

    private DrawSystem()
    {
    }

    public static DrawSystem Of(Runtime runtime)
    {
        var system = slot.Of(runtime);
        // The phase handlers must be added once per system, or each frame would be laid out and
        // drawn twice.
        if (!system.attached)
        {
            system.attached = true;
            runtime.AddSystem(FramePhase.Layout, system.RunLayout);
            runtime.AddSystem(FramePhase.Draw, system.RunDraw);
        }
        return system;
    }

    /// <summary>This frame's list; the renderer reads it after the draw phase.</summary>
    public DrawList List { get; } = new();

    /// <summary>The screen's clear colour when no camera draws to the screen.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>
    /// Relies on the cameras being kept sorted by depth: of two screen cameras with depths 0 and 5,
    /// the one at 0 is returned. Cameras that draw into a texture are passed over, and null means
    /// none draws to the screen.
    /// </summary>
    internal Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
            {
                if (c.TargetTexture == null)
                    return c;
            }
            return null;
        }
    }

    internal void Register(Canvas canvas) => canvases.Add(canvas);

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Register(Camera camera)
    {
        cameras.Add(camera);
        // Sorting at once lets MainCamera give the right answer before the next draw phase.
        SortByDepth();
    }

    internal void Unregister(Camera camera) => cameras.Remove(camera);

    internal void Register(SpriteRenderer sprite)
    {
        sprite.EnableSequence = spriteSequence++;
        sprites.Add(sprite);
    }

    internal void Unregister(SpriteRenderer sprite) => sprites.Remove(sprite);

    internal void Register(EffectRenderer effect)
    {
        effect.EnableSequence = spriteSequence++;
        effects.Add(effect);
    }

    internal void Unregister(EffectRenderer effect) => effects.Remove(effect);

    /// <summary>
    /// FitScreen must not register or unregister a canvas, because changing the list during this
    /// loop throws.
    /// </summary>
    private void RunLayout()
    {
        foreach (var canvas in canvases)
            canvas.FitScreen();
    }

    private void RunDraw()
    {
        var list = List;
        list.Clear();
        // Last frame's effect buffers are free again only now: the renderer drew that list in between.
        foreach (var t in frameTemporaries)
            RenderTexturePool.Release(t);
        // Forgetting the textures here keeps the next frame from releasing them a second time.
        frameTemporaries.Clear();
        list.ClearColor = MainCamera?.BackgroundColor ?? ClearColor;
        list.TextureLimit = QualitySettings.masterTextureLimit;
        list.AntiAliasing = QualitySettings.antiAliasing;
        list.VSyncCount = QualitySettings.vSyncCount;
        SortByDepth();
        SortSprites();
        collecting = false;
        // Has to precede the camera loop, since DrawCamera picks its canvases out of the ordered
        // list.
        OrderCanvases();
        foreach (var camera in cameras)
            DrawCamera(camera);
        SortEffects();
        walkIndex = 0;
        // Trails and particles take their place among the canvases: below a canvas of a higher order, above an equal one.
        var e = 0;
        // Merges two sorted lists, with e marking the next effect to draw. With canvases at 0 and
        // 5 and effects at 0, 5 and 5, the result is canvas 0, effect 0, canvas 5, then both
        // effects at 5.
        foreach (var canvas in ordered)
        {
            // DrawCamera has already drawn these. Effects due beneath one wait for the next screen
            // canvas or for the closing loop.
            if (DrawsIntoCamera(canvas))
                continue;
            var order = canvas.SortingOrder;
            for (; e < effects.Count && effects[e].SortingOrder < order; e++)
                effects[e].Emit(List, effects[e].Projection());
            WalkCanvas(canvas);
        }
        // Draws the effects at or above the last screen canvas's order, or all of them when there
        // is no screen canvas.
        for (; e < effects.Count; e++)
            effects[e].Emit(List, effects[e].Projection());
    }

    /// <summary>
    /// Sorts in place, so each frame starts from the previous order and a list already in order
    /// costs one pass. Equal sorting orders are settled by EnableSequence, the later enabled
    /// drawing on top.
    /// </summary>
    private void SortEffects()
    {
        for (var i = 1; i < effects.Count; i++)
        {
            var item = effects[i];
            var j = i - 1;
            while (j >= 0 && (effects[j].SortingOrder > item.SortingOrder
                || (effects[j].SortingOrder == item.SortingOrder && effects[j].EnableSequence > item.EnableSequence)))
            {
                effects[j + 1] = effects[j];
                j--;
            }
            effects[j + 1] = item;
        }
    }

    /// <summary>
    /// Every UI graphic under the screen point that takes rays, topmost first; graphics that rays must not
    /// reach (no ray target, a group that does not block, outside a clip) are left out.
    /// </summary>
    public void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        collecting = true;
        rayPoint = screenPoint;
        hits = results;
        // Entries the caller already had in the list stay where they are; only those added from
        // this index on are reversed.
        var first = results.Count;
        OrderCanvases();
        walkIndex = 0;
        try
        {
            foreach (var canvas in ordered)
                WalkCanvas(canvas);
        }
        finally
        {
            collecting = false;
            hits = null;
        }
        // The walk goes from bottom to top, so hits A, B, C added after two older entries become
        // C, B, A from index 2 on.
        results.Reverse(first, results.Count - first);
    }

    private void OrderCanvases()
    {
        ordered.Clear();
        foreach (var c in canvases)
        {
            if (c.DrawsOnItsOwn)
                ordered.Add(c);
        }
        // Insertion sort: stable, and the order rarely changes, so it is one pass in a steady frame.
        for (var i = 1; i < ordered.Count; i++)
        {
            var item = ordered[i];
            var order = item.SortingOrder;
            var j = i - 1;
            // The strict comparison leaves equal orders in registration order: 2, 0, 2 becomes 0,
            // 2, 2 with the first 2 still ahead of the other.
            while (j >= 0 && ordered[j].SortingOrder > order)
            {
                ordered[j + 1] = ordered[j];
                j--;
            }
            ordered[j + 1] = item;
        }
    }

    private void SortByDepth()
    {
        for (var i = 1; i < cameras.Count; i++)
        {
            var item = cameras[i];
            var j = i - 1;
            // Cameras of equal depth are not moved past each other, so their drawing order does
            // not flicker between frames.
            while (j >= 0 && cameras[j].Depth > item.Depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = item;
        }
    }

    /// <summary>
    /// Runs once per frame before the cameras, because DrawCamera goes through the sprites in list
    /// order without sorting.
    /// </summary>
    private void SortSprites()
    {
        for (var i = 1; i < sprites.Count; i++)
        {
            var item = sprites[i];
            var j = i - 1;
            while (j >= 0 && (sprites[j].SortingOrder > item.SortingOrder
                || (sprites[j].SortingOrder == item.SortingOrder && sprites[j].EnableSequence > item.EnableSequence)))
            {
                sprites[j + 1] = sprites[j];
                j--;
            }
            sprites[j + 1] = item;
        }
    }

    /// <summary>Adds one camera's picture to this frame's list now (a capture at the end of a frame).</summary>
    internal void RenderNow(Camera camera)
    {
        OrderCanvases();
        DrawCamera(camera);
    }

    /// <summary>
    /// A canvas whose render camera is missing, disabled or not registered fails this test, and
    /// RunDraw then draws it straight to the screen.
    /// </summary>
    private bool DrawsIntoCamera(Canvas canvas) =>
        canvas.IsRootCanvas && canvas.RenderCamera is { IsActiveAndEnabled: true } c && cameras.Contains(c);

    private void DrawCanvasesInto(Camera camera, RenderTexture? target)
    {
        walkTarget = target;
        try
        {
            foreach (var canvas in ordered)
            {
                if (canvas.RenderCamera == camera && DrawsIntoCamera(canvas))
                    WalkCanvas(canvas);
            }
        }
        finally
        {
            walkTarget = null;
        }
    }

    private void DrawCamera(Camera camera)
    {
        CollectEffects(camera);
        var target = camera.TargetTexture;
        // With post effects the scene goes into a temporary picture first, and the last effect
        // writes to the camera's real target.
        if (postEffects.Count > 0)
            target = Temporary(camera.PixelWidth, camera.PixelHeight);
        // A null target is the screen, whose clear colour RunDraw has already put into the list.
        if (target != null)
        {
            List.ClearTarget(target, camera.BackgroundColor);
            target.MarkDrawn();
        }
        foreach (var sprite in sprites)
        {
            if (sprite.Sprite is not { } s)
                continue;
            var (min, max) = sprite.LocalBounds;
            var m = sprite.Transform.LocalToWorld;
            var (uvMin, uvMax) = ImageMeshes.SpriteUv(s);
            // Flipping swaps texture coordinates and leaves the corners alone, so the sprite stays
            // in place and only its picture is mirrored.
            if (sprite.FlipX)
                (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X);
            if (sprite.FlipY)
                (uvMin.Y, uvMax.Y) = (uvMax.Y, uvMin.Y);
            var color = Premultiply(sprite.Color, 1);
            List.SetState(s.Texture, sprite.Material, BlendMode.Premultiplied, null, 0, false, target);
            // The corners go round the rectangle, each with the matching texture corner: (min.X,
            // max.Y) takes (uvMin.X, uvMax.Y). Changing one order without the other would twist
            // the picture.
            List.AddQuad(
                new DrawVertex(Project(camera, m, min), uvMin, color),
                new DrawVertex(Project(camera, m, new Vector2(min.X, max.Y)), new Vector2(uvMin.X, uvMax.Y), color),
                new DrawVertex(Project(camera, m, max), uvMax, color),
                new DrawVertex(Project(camera, m, new Vector2(max.X, min.Y)), new Vector2(uvMax.X, uvMin.Y), color));
        }
        // Comes after the sprites so the canvases cover them, and before the effects so those
        // process the canvases too.
        DrawCanvasesInto(camera, target);
        if (postEffects.Count > 0)
            RunEffects(camera, target!);
    }

    /// <summary>
    /// Component order on the camera's object is the order in which the effects are chained.
    /// </summary>
    private void CollectEffects(Camera camera)
    {
        postEffects.Clear();
        var components = camera.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is PostEffect { IsActiveAndEnabled: true } effect)
                postEffects.Add(effect);
        }
    }

    /// <summary>
    /// Each effect reads what the one before it wrote. With three effects the first goes from
    /// picture to T1, the second from T1 to T2, and the third from T2 to the camera's target
    /// texture, or to the screen when that is null.
    /// </summary>
    private void RunEffects(Camera camera, RenderTexture picture)
    {
        var source = picture;
        for (var i = 0; i < postEffects.Count; i++)
        {
            var last = i == postEffects.Count - 1;
            var destination = last ? camera.TargetTexture : Temporary(source.Width, source.Height);
            try
            {
                postEffects[i].OnRenderImage(source, destination);
            }
            catch (Exception e)
            {
                // A failing effect must not blank the camera: its input passes on unchanged.
                Log.Error($"post effect {postEffects[i].GetType().Name} on \"{camera.SceneObject.Name}\" failed: {e.Message}");
                Graphics.Blit(source, destination);
            }
            if (destination != null)
                source = destination;
        }
    }

    /// <summary>
    /// Pool textures for this system are taken through here so that RunDraw knows which ones to
    /// release.
    /// </summary>
    private RenderTexture Temporary(int width, int height)
    {
        var texture = RenderTexturePool.Get(width, height);
        frameTemporaries.Add(texture);
        return texture;
    }

    private static Vector2 Project(Camera camera, in Matrix4x4 world, Vector2 local) =>
        camera.WorldToScreenPoint(Vector3.Transform(new Vector3(local, 0), world));

    private void WalkCanvas(Canvas canvas)
    {
        var root = canvas.SceneObject;
        if (!root.ActiveInHierarchy)
            return;
        // A nested canvas drawn on its own still takes the opacity, clip and ray blocking of what is above it.
        var alpha = 1f;
        Rect? clip = null;
        var blocks = true;
        // Starts at the parent because Visit applies the canvas object's own group and mask.
        // Including it here would count a group of 0.5 twice, giving 0.25.
        for (var t = root.Transform.Parent; t != null; t = t.Parent)
            Apply(UiParts.Of(t.SceneObject), ref alpha, ref clip, ref blocks);
        walkCanvas = canvas;
        Visit(root, canvas, alpha, clip, blocks, 0);
    }

    /// <summary>
    /// Folds one object's settings into the inherited ones. Opacity multiplies (0.5 above 0.8 gives
    /// 0.4), clips shrink to their overlap, and one group that does not block rays switches them
    /// off for all below it. Disabled groups and masks change nothing.
    /// </summary>
    private static void Apply(UiParts parts, ref float alpha, ref Rect? clip, ref bool blocks)
    {
        var group = parts.Group;
        if (group is { IsActiveAndEnabled: true })
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksRaycasts;
        }
        var mask = parts.RectMask;
        if (mask is { IsActiveAndEnabled: true })
        {
            var r = mask.ScreenRect();
            clip = clip is { } c ? RectMask.Intersect(c, r) : r;
        }
    }

    /// <summary>
    /// Handles an object before its children, so children and later siblings lie on top. The
    /// inherited values are passed by value, so what one branch changes does not reach its
    /// siblings.
    /// </summary>
    private void Visit(SceneObject o, Canvas root, float alpha, Rect? clip, bool blocks, int stencil)
    {
        var parts = UiParts.Of(o);
        if (o != root.SceneObject)
        {
            var nested = parts.Canvas;
            // This whole branch is left to the nested canvas's own walk. A nested canvas without
            // its own sorting is walked as an ordinary part of the root.
            if (nested is { IsActiveAndEnabled: true, OverrideSorting: true })
                return;
        }
        Apply(parts, ref alpha, ref clip, ref blocks);
        var graphic = parts.Graphic;
        var mask = parts.Mask;
        // A mask takes its shape from the graphic on the same object, so it needs an active one.
        // At level 255 a further mask no longer counts, and its graphic is drawn like any other.
        var masking = mask != null && mask.MaskEnabled() && graphic is { IsActiveAndEnabled: true } && stencil < 255;
        var inner = masking ? stencil + 1 : stencil;
        if (graphic is { IsActiveAndEnabled: true })
        {
            // A graphic that is not maskable escapes the clip and the stencil level, but still
            // takes the inherited opacity and ray blocking.
            var graphicClip = graphic.Maskable ? clip : null;
            if (collecting)
            {
                TestHit(graphic, graphicClip, blocks);
            }
            else if (masking)
            {
                // The shape must be raised before any child is emitted, since maskable children
                // are drawn at the inner level. The visible picture is a separate emission, so a
                // mask can work unseen.
                Emit(graphic, alpha, graphicClip, inner, StencilWrite.Raise);
                if (mask!.showMaskGraphic)
                    Emit(graphic, alpha, graphicClip, inner, StencilWrite.None);
            }
            else
            {
                Emit(graphic, alpha, graphicClip, graphic.Maskable ? stencil : 0, StencilWrite.None);
            }
            // Counted whether or not the graphic was hit, so indices reflect the position in the
            // walk.
            walkIndex++;
        }
        // Rays outside the mask's rectangle reach nothing it clips.
        if (masking && collecting && !InsideGraphic(graphic!, rayPoint))
            blocks = false;
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            // ActiveSelf is enough: WalkCanvas checked the root's whole ancestry, and each step
            // down checks one more level.
            if (child.ActiveSelf)
                Visit(child, root, alpha, clip, blocks, inner);
        }
        // Undoes the raise with the same mesh, clip and level once the children are done, so that
        // later siblings are drawn at the outer level again.
        if (masking && !collecting)
            Emit(graphic!, alpha, graphic!.Maskable ? clip : null, inner, StencilWrite.Lower);
    }

    private enum StencilWrite
    {
        None,
        Raise,
        Lower,
    }

    private static bool InsideGraphic(Graphic graphic, Vector2 point)
    {
        var ui = graphic.UiTransform;
        return ui.ScreenToLocal(point, out var local) && ui.Rect.Contains(local);
    }

    /// <summary>
    /// All tests must pass: the ray flags, the clip in screen space, the rectangle in local space,
    /// and last the graphic's own IsHitAt, which is asked only for points inside the rectangle.
    /// </summary>
    private void TestHit(Graphic graphic, Rect? clip, bool blocks)
    {
        if (!graphic.RaycastTarget || !blocks)
            return;
        if (clip is { } c && !c.Contains(rayPoint))
            return;
        var ui = graphic.UiTransform;
        if (!ui.ScreenToLocal(rayPoint, out var local) || !ui.Rect.Contains(local) || !graphic.IsHitAt(local))
            return;
        hits!.Add(new RaycastResult(graphic.SceneObject, graphic, walkCanvas, walkCanvas!.SortingOrder, walkIndex, rayPoint));
    }

    private void Emit(Graphic graphic, float alpha, Rect? clip, int stencil, StencilWrite write)
    {
        // An empty clip lets nothing show. A null clip matches neither pattern and means
        // unclipped.
        if (clip is { Width: <= 0 } or { Height: <= 0 })
            return;
        var mesh = graphic.Mesh;
        var source = mesh.Vertices;
        if (mesh.IndexCount == 0 || source.Length == 0)
            return;
        var tint = graphic.TintColor;
        var m = graphic.Transform.LocalToWorld;
        // Grows to at least double: from 256, a mesh of 300 vertices gives 512 and one of 2000
        // gives 2000. Old contents need no copying, as the loop below overwrites them.
        if (scratch.Length < source.Length)
            scratch = new DrawVertex[Math.Max(source.Length, scratch.Length * 2)];
        // Neighbouring vertices nearly always share a colour, and packing one costs more than the transform.
        var lastColor = source[0].Color;
        var packed = Premultiply(lastColor * tint, alpha);
        for (var i = 0; i < source.Length; i++)
        {
            ref readonly var v = ref source[i];
            if (v.Color != lastColor)
            {
                lastColor = v.Color;
                packed = Premultiply(lastColor * tint, alpha);
            }
            scratch[i] = new DrawVertex(Vector2.Transform(v.Position, m), v.Uv, packed);
        }
        // Raise and Lower each set one of the two flags; None leaves both false, for ordinary
        // drawing.
        List.SetState(graphic.MainTexture, graphic.Material, BlendMode.Premultiplied, clip, stencil,
            write == StencilWrite.Raise, walkTarget, write == StencilWrite.Lower);
        List.AddMesh(scratch.AsSpan(0, source.Length), mesh.Indices);
    }

    /// <summary>Packs a straight-alpha colour, with extra opacity, into premultiplied RGBA8.</summary>
    internal static uint Premultiply(Color c, float alpha)
    {
        // Colour is scaled by the combined opacity: red 1 with alpha 0.5 and extra opacity 0.5
        // packs as red 0.25, alpha 0.25. The clamp keeps opacity within 0 to 1.
        var a = Math.Clamp(c.A * alpha, 0, 1);
        return new Color(c.R * a, c.G * a, c.B * a, a).ToRgba32();
    }
}
