using System;
using Tami.Engine.Animation;
using Tami.Engine.Content;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Engine.Objects;

namespace Tami.Bench.Animation;

/// <summary>
/// 500 animators playing the game's own controllers through the frame loop, with parameters set the way
/// the pieces set them (triggers, bools, a music-driven float). After warm-up a frame allocates nothing.
/// </summary>
public sealed class AnimatorBench : IBench
{
    private static readonly string[] Controllers = { "Ball", "Character", "Emitter", "Goal", "QuarterBlock" };

    public string Name => "animators";

    public string Description => "500 animators stepped by the frame loop: time and bytes per frame";

    public void Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 500;
        Runtime.Reset();
        EngineLog.Enabled = false;
        var loader = new ContentLoader(ContentLoader.FindRoot());
        AnimationContent.Install(loader);
        var animators = new Animator[count];
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Piece " + i);
            foreach (string child in new[] { "Sprite", "Ring", "Light", "RotateCollider" })
            {
                new GameObject(child).Transform.SetParent(go.Transform, false);
            }
            go.AddComponent<Receiver>();
            Animator a = go.AddComponent<Animator>();
            a.RuntimeAnimatorController = loader.LoadAsset<AnimatorController>("animators/" + Controllers[i % Controllers.Length]);
            animators[i] = a;
        }
        var loop = new HeadlessLoop(1.0 / 60.0);
        int jump = NameHash.Of("Jump");
        int hit = NameHash.Of("Hit");
        int active = NameHash.Of("Active");
        int rotate = NameHash.Of("Rotate");
        int loopTime = NameHash.Of("LoopTime");
        int frame = 0;
        void Frame(int _)
        {
            frame++;
            for (int i = frame % 7; i < count; i += 7)
            {
                Animator a = animators[i];
                switch (i % Controllers.Length)
                {
                    case 0: a.SetTrigger(jump); break;
                    case 1: a.SetTrigger(hit); break;
                    case 2: a.SetBool(active, (frame / 30) % 2 == 0); break;
                    case 3: a.SetTrigger(hit); a.SetBool(active, (frame / 60) % 2 == 0); break;
                    default: a.SetTrigger(rotate); break;
                }
            }
            for (int i = 1; i < count; i += Controllers.Length)
            {
                animators[i].SetFloat(loopTime, frame % 30 / 30f);
            }
            loop.Frame();
        }

        Measure.PerCall(600, Frame);
        (double us, double bytes) = Measure.PerCall(6000, Frame);
        Console.WriteLine($"{count} animators ({string.Join(", ", Controllers)}), parameters changed every frame");
        Console.WriteLine($"frame: {us:0.0} us ({us / count * 1000.0:0} ns per animator), allocated: {bytes:0.##} bytes per frame (over 6000 frames after 600 of warm-up)");
        Runtime.Reset();
        EngineLog.Enabled = true;
    }

    private sealed class Receiver : Behaviour
    {
        public int calls;

        public void EnableRotateCollider() => calls++;

        public void DisableRotateCollider() => calls++;

        public void RotationDone() => calls++;
    }
}
