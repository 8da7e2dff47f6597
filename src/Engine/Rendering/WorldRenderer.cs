using System.Numerics;

namespace Engine;

/// <summary>
/// Draws the world once a frame: clears to the main camera's background, then draws every enabled
/// renderer back to front in one pass, ordered by (sorting layer, sorting order, order of first waking).
/// Within a run of equal layer and order, a sprite may be drawn earlier next to others of its texture
/// when it overlaps none of the sprites it moves ahead of, so the picture is the same with fewer texture
/// switches. Everything is kept in arrays that grow and are reused: a frame allocates nothing.
/// </summary>
internal sealed class WorldRenderer : IFrameSystem
{
    // Grouping compares each sprite with those it would move past; beyond this run length it is not worth it.
    private const int MaxGroupingRun = 64;

    private readonly RenderingContext _context;
    private DrawItem[] _items = new DrawItem[64];
    private DrawKey[] _keys = new DrawKey[64];
    private int[] _order = new int[64];
    private readonly int[] _run = new int[MaxGroupingRun];

    public WorldRenderer(RenderingContext context) => _context = context;

    /// <summary>Quads sent to the renderer and texture switches between them in the last frame.</summary>
    public int quadsDrawn { get; private set; }
    public int textureSwitches { get; private set; }

    private struct DrawItem
    {
        public QuadCommand quad;
        public float minX, minY, maxX, maxY;
    }

    // Back to front: the sort compares through the struct itself, with no delegate call per comparison.
    private struct DrawKey : IComparable<DrawKey>
    {
        public long key;         // sorting layer in the high half, sorting order in the low half
        public int registration;
        public int item;

        public readonly int CompareTo(DrawKey other)
        {
            int c = key.CompareTo(other.key);
            return c != 0 ? c : registration.CompareTo(other.registration);
        }
    }

    public void RunFrame(FramePhase phase)
    {
        var backend = _context.host.backend;
        var renderer = backend.renderer;
        int width = backend.screenWidth, height = backend.screenHeight;
        _context.NoteScreenHeight(height);
        var cache = _context.textures;
        cache.BeginFrame();
        quadsDrawn = 0;
        textureSwitches = 0;

        var camera = _context.mainCamera;
        renderer.Clear(camera?.backgroundColor ?? Color.black);
        if (camera is not null && width > 0 && height > 0)
        {
            int n = Collect(camera.Mapping(width, height), width, height);
            SortKeys(n);
            Order(n);
            int lastTexture = int.MinValue;
            for (int i = 0; i < n; i++)
            {
                ref readonly var quad = ref _items[_order[i]].quad;
                if (quad.texture.id != lastTexture)
                {
                    if (lastTexture != int.MinValue) textureSwitches++;
                    lastTexture = quad.texture.id;
                }
                renderer.DrawQuad(in quad);
            }
            quadsDrawn = n;
        }
        cache.EndFrame();
    }

    // Screen quads of the visible sprites, with their sort keys.
    private int Collect(in ScreenMapping map, int width, int height)
    {
        var renderers = _context.renderers;
        var cache = _context.textures;
        int n = 0;
        for (int r = 0; r < renderers.Count; r++)
        {
            if (renderers[r] is not SpriteRenderer sr) continue;
            var sprite = sr.sprite;
            if (sprite is null || sr.color.a <= 0) continue;

            var m = sr.transform.localToWorldMatrix;
            float scaleX = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), scaleY = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
            float pixelScale = map.pixelsPerUnit * MathF.Max(scaleX, scaleY) / sprite.pixelsPerUnit;
            if (!(pixelScale > 0)) continue;

            SpriteRenderer.LocalCorners(sprite, sr.flipX, sr.flipY, out var tl, out var tr, out var br, out var bl);
            tl = map.ToScreen(Vector2.Transform(tl, m));
            tr = map.ToScreen(Vector2.Transform(tr, m));
            br = map.ToScreen(Vector2.Transform(br, m));
            bl = map.ToScreen(Vector2.Transform(bl, m));
            var min = Vector2.Min(Vector2.Min(tl, tr), Vector2.Min(br, bl));
            var max = Vector2.Max(Vector2.Max(tl, tr), Vector2.Max(br, bl));
            if (max.X < 0 || max.Y < 0 || min.X > width || min.Y > height) continue;

            var texture = cache.Acquire(sprite, pixelScale);
            if (!texture.isValid) continue;

            if (n == _items.Length) Grow();
            ref var item = ref _items[n];
            item.quad.texture = texture;
            item.quad.source = new Rect(0, 0, texture.width, texture.height);
            item.quad.topLeft = tl;
            item.quad.topRight = tr;
            item.quad.bottomRight = br;
            item.quad.bottomLeft = bl;
            item.quad.tint = sr.color;
            item.minX = min.X;
            item.minY = min.Y;
            item.maxX = max.X;
            item.maxY = max.Y;
            _keys[n] = new DrawKey
            {
                key = ((long)sr.sortingLayerIndex << 32) | (uint)(sr.sortingOrder ^ int.MinValue),
                registration = sr.registration,
                item = n,
            };
            n++;
        }
        return n;
    }

    // Registrations are unique, so the order is total and any sort gives the same result. The renderers
    // come in much the same order every frame: already sorted costs one pass.
    private void SortKeys(int n)
    {
        var keys = _keys.AsSpan(0, n);
        for (int i = 1; i < keys.Length; i++)
        {
            if (keys[i - 1].CompareTo(keys[i]) > 0)
            {
                keys.Sort();
                return;
            }
        }
    }

    private void Grow()
    {
        int size = _items.Length * 2;
        Array.Resize(ref _items, size);
        Array.Resize(ref _keys, size);
        Array.Resize(ref _order, size);
    }

    // The final drawing order: the sorted order, with sprites of one texture brought together inside a run
    // of equal keys wherever that cannot change what is seen.
    private void Order(int n)
    {
        int o = 0;
        for (int s = 0; s < n;)
        {
            int e = s + 1;
            while (e < n && _keys[e].key == _keys[s].key) e++;
            if (e - s <= 2 || e - s > MaxGroupingRun)
                for (int i = s; i < e; i++) _order[o++] = _keys[i].item;
            else o = GroupRun(s, e, o);
            s = e;
        }
    }

    private int GroupRun(int start, int end, int o)
    {
        int left = 0;
        for (int i = start; i < end; i++) _run[left++] = _keys[i].item;
        while (left > 0)
        {
            int first = _run[0];
            _order[o++] = first;
            int texture = _items[first].quad.texture.id;
            int kept = 0; // the sprites passed over in this sweep, still in order, compacted to the front
            for (int j = 1; j < left; j++)
            {
                int it = _run[j];
                if (_items[it].quad.texture.id == texture && !OverlapsAny(it, kept)) _order[o++] = it;
                else _run[kept++] = it;
            }
            left = kept;
        }
        return o;
    }

    private bool OverlapsAny(int item, int count)
    {
        ref readonly var a = ref _items[item];
        for (int k = 0; k < count; k++)
        {
            ref readonly var b = ref _items[_run[k]];
            if (a.minX <= b.maxX && b.minX <= a.maxX && a.minY <= b.maxY && b.minY <= a.maxY) return true;
        }
        return false;
    }
}
