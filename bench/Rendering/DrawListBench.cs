using System;
using System.Globalization;
using System.Numerics;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Timing;

namespace Tami.Bench.Rendering;

/// <summary>
/// A busy board: sprites on a few atlas pages and balls whose trails record a point every frame.
/// Measures the draw-list pass after LateUpdate (trail recording, sorting, geometry) per frame and what
/// it allocates once warmed up.
/// </summary>
public sealed class DrawListBench : IBench
{
    public string Name => "drawlist";

    public string Description => "draw list for 500 sprites and 200 moving trails: time and bytes per frame [sprites trails]";

    public void Run(string[] args)
    {
        int spriteCount = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 500;
        int trailCount = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200;
        Runtime.Reset();
        EngineLog.Enabled = false;
        Runtime.Settings.SetSortingLayers(new[] { "Default", "Board", "Ball", "Effects" });
        new GameObject("Camera").AddComponent<Camera>().orthographicSize = 8f;

        // The art fits one atlas page; a few sprites (video frames, say) come from another texture.
        var pages = new[] { new Texture("page 0", 4096, 4096), new Texture("page 1", 1024, 1024) };
        var sprites = new Sprite[8];
        for (int i = 0; i < sprites.Length; i++)
        {
            sprites[i] = new Sprite("s" + i, new Vector2(128, 128), 128f, new Vector2(0.5f, 0.5f));
            sprites[i].Bind(pages[i == 7 ? 1 : 0], new Vector4(0.0625f * i, 0f, 0.0625f * (i + 1), 0.0625f));
        }
        string[] layers = { "Board", "Ball", "Effects" };
        for (int i = 0; i < spriteCount; i++)
        {
            SpriteRenderer r = new GameObject("Sprite " + i).AddComponent<SpriteRenderer>();
            r.sprite = sprites[i % sprites.Length];
            r.SortingLayerName = layers[i % layers.Length];
            r.sortingOrder = i % 5;
            r.Transform.Position = new Vector3((i % 25) - 12f, (i / 25) - 10f, 0f);
        }
        var balls = new Transform[trailCount];
        for (int i = 0; i < trailCount; i++)
        {
            var go = new GameObject("Ball " + i);
            TrailRenderer t = go.AddComponent<TrailRenderer>();
            t.time = 0.5f;
            t.minVertexDistance = 0.01f;
            t.startWidth = 0.3f;
            t.SortingLayerName = "Ball";
            balls[i] = go.Transform;
        }

        var loop = new HeadlessLoop(1.0 / 60.0);
        int frame = 0;
        void Move()
        {
            frame++;
            for (int i = 0; i < balls.Length; i++)
            {
                float a = (frame * 0.05f) + i;
                balls[i].Position = new Vector3(MathF.Cos(a) * 6f, MathF.Sin(a * 1.3f) * 4f, 0f);
            }
        }
        void FullFrame(int _)
        {
            Move();
            loop.Frame();
        }
        void ListOnly(int _)
        {
            Move();
            // The trails age by the frame clock, which only the loop advances otherwise.
            Time.FrameTimeAsDouble += 1.0 / 60.0;
            RenderSystem.Update(1f / 60f);
        }

        Measure.PerCall(600, FullFrame);
        (double frameUs, double frameBytes) = Measure.PerCall(3000, FullFrame);
        Measure.PerCall(300, ListOnly);
        (double listUs, double listBytes) = Measure.PerCall(3000, ListOnly);
        DrawList list = RenderSystem.Current;
        Console.WriteLine($"{spriteCount} sprites, {trailCount} trails: {list.ItemCount} items, {list.VertexCount} vertices, {list.IndexCount / 3} triangles, {list.BatchCount} batches");
        Console.WriteLine($"draw-list pass: {listUs:0.0} us, allocated: {listBytes:0.##} bytes per frame (3000 frames after warm-up)");
        Console.WriteLine($"whole frame:    {frameUs:0.0} us, allocated: {frameBytes:0.##} bytes per frame (3000 frames after 600 of warm-up)");
        Runtime.Reset();
        EngineLog.Enabled = true;
    }
}
