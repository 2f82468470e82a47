using System;
using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Animation;
using Tami.Engine.Audio;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Physics2D;
using Tami.Engine.Rendering;
using Tami.Engine.Timing;
using Tami.Game.Audio;
using Tami.Game.Board;
using Tami.Game.Grid;
using Tami.Game.Rhythm;
using Tami.Game.Support;

namespace Tami.Game.Tests.Board;

/// <summary>
/// A board built in code: the simulation clock on a stepped audio clock that advances exactly one
/// frame per frame, the ball pool, the emitter manager and pieces placed on cells. Frames run the real
/// loop, so balls move by the physics world and meet pieces through trigger contacts.
/// </summary>
internal sealed class BoardRig
{
    public const double Frame = 0.02;

    // 240 samples at 48 kHz: a frame of 20 ms is exactly four audio blocks.
    private readonly SteppedAudioTime _audio = new(48000, 240);
    private readonly HeadlessLoop _loop;
    private SoundManager? _sounds;

    /// <param name="mixerFrame">When given, frames of this length on the headless mixer's clock, which
    /// moves in audio blocks that do not line up with frames, instead of the stepped clock.</param>
    public BoardRig(HeadlessLoop loop, Action<GameObject>? ballTemplate = null, double? mixerFrame = null)
    {
        Runtime.Settings = new Engine.Content.ContentLoader(
            Engine.Content.ContentLoader.FindRoot(AppContext.BaseDirectory)).LoadProjectSettings(out _);
        Runtime.Reset();
        _loop = loop;
        if (mixerFrame is double frame)
        {
            AudioSystem.InstallClock();
            _loop.FrameTime = frame;
        }
        else
        {
            AudioTime.Source = _audio;
            _loop.FrameTime = Frame;
            _loop.AfterFrame = () => _audio.AdvanceSeconds(Frame);
        }
        Config = DataAsset.Create<RhythmConfig>();

        PhysicsManager physics = Inactive<PhysicsManager>("Physics");
        physics.config = Config;
        physics.GameObject.SetActive(true);
        // The simulation clock starts in this frame; until then its static clocks hold an earlier run's values.
        _loop.Run(1);

        GameObject ball = GameObject.CreateTemplate("Ball");
        ball.Layer = Layers.Ball;
        ball.AddComponent<Rigidbody2D>().BodyType = BodyType2D.Kinematic;
        BoxCollider2D collider = ball.AddComponent<BoxCollider2D>();
        collider.Size = new Vector2(0.4f, 0.4f);
        collider.IsTrigger = true;
        ball.AddComponent<Tami.Game.Board.Ball>();
        ballTemplate?.Invoke(ball);
        Balls = Inactive<BallManager>("Balls");
        Balls.config = Config;
        Balls.template = ball.GetComponent<Tami.Game.Board.Ball>()!;
        Balls.GameObject.SetActive(true);

        Emitters = Inactive<EmitterManager>("Emitters");
        Emitters.config = Config;
        Emitters.GameObject.SetActive(true);
        _loop.Run(1);
    }

    public RhythmConfig Config { get; }

    public BallManager Balls { get; }

    public EmitterManager Emitters { get; }

    public static double Now => PhysicsManager.FixedClock;

    /// <summary>Half a unit of travel: the spacing of collision clocks.</summary>
    public double Half => Config.UnitDuration / 2;

    /// <summary>The path of a ball turning on a diagonal: a quarter unit in, then back out, at the ball's own speed.</summary>
    public static AnimationCurve Bounce() =>
        new(new Keyframe(0f, 0f, 0.5f, 0.5f), new Keyframe(0.5f, 0.25f, 0.5f, -0.5f), new Keyframe(1f, 0f, -0.5f, -0.5f));

    /// <summary>A piece on the block layer with a box collider, set up before it wakes.</summary>
    public T Piece<T>(float x, float y, Action<T>? setup = null, float size = 1f) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        go.Layer = Layers.Block;
        go.Transform.Position = new Vector3(x, y, 0f);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(size, size);
        T piece = go.AddComponent<T>();
        setup?.Invoke(piece);
        go.SetActive(true);
        return piece;
    }

    public Block Block(float x, float y) => Piece<Block>(x, y);

    /// <summary>A ball of the pool that passes <paramref name="from"/> on the next collision clock, heading <paramref name="direction"/>.</summary>
    public Tami.Game.Board.Ball Launch(Vector2 from, Vector2 direction, ColorType color = ColorType.Red) =>
        Launch(from, direction, NextGridClock(), color);

    public Tami.Game.Board.Ball Launch(Vector2 from, Vector2 direction, double clock, ColorType color = ColorType.Red)
    {
        Tami.Game.Board.Ball ball = Balls.Get(from, color);
        ball.ChangeDirectionInit(from, clock, direction, adjustTrail: true);
        return ball;
    }

    public double NextGridClock() => Config.metronome.NextSubBeatClock(Now, 0.5);

    /// <summary>Runs frames until the pieces have acted on a fixed clock at or past <paramref name="clock"/>, in the steps that reach it.</summary>
    public void RunUntil(double clock)
    {
        int guard = 0;
        while (Now < clock)
        {
            _loop.Frame();
            if (++guard > 100_000)
            {
                throw new InvalidOperationException("The fixed clock does not advance");
            }
        }
    }

    public void Run(int frames) => _loop.Run(frames);

    /// <summary>The main thread stands for <paramref name="seconds"/> before the next frame, while the audio clock runs on.</summary>
    public void Stall(double seconds)
    {
        _audio.AdvanceSeconds(seconds);
        _loop.FrameTime = seconds;
        _loop.Frame();
        _loop.FrameTime = Frame;
    }

    /// <summary>Where a ball that turned at <paramref name="origin"/> on <paramref name="clock"/> is at the fixed clock now.</summary>
    public Vector2 PathPoint(Vector2 origin, double clock, Vector2 direction) =>
        origin + (direction * (float)(Config.Speed * (Now - clock)));

    /// <summary>The sound pool, made on first use; pieces schedule their sounds through it.</summary>
    public SoundManager Sounds
    {
        get
        {
            if (_sounds is null)
            {
                GameObject template = GameObject.CreateTemplate("Sound");
                template.AddComponent<AudioSource>();
                template.AddComponent<PooledSound>();
                _sounds = Inactive<SoundManager>("Sounds");
                _sounds.config = Config;
                _sounds.template = template.GetComponent<PooledSound>()!;
                _sounds.GameObject.SetActive(true);
            }
            return _sounds;
        }
    }

    /// <summary>A player of its own short sound on a child of <paramref name="host"/>.</summary>
    public ClipPlayer Player(Component host, string name)
    {
        _ = Sounds;
        var go = new GameObject(name);
        go.Transform.SetParent(host.Transform, worldPositionStays: false);
        ClipPlayer player = go.AddComponent<ClipPlayer>();
        var sound = DataAsset.Create<SoundClip>();
        sound.clip = AudioClip.Create(name, new float[480], 1, 48000);
        player.sound = sound;
        return player;
    }

    /// <summary>The game clocks, from <paramref name="since"/> on, at which a sound was scheduled.</summary>
    /// <remarks>The headless mixer does not follow the stepped clock, so scheduled sounds are never released here.</remarks>
    public List<double> Scheduled(Sound sound, double since = double.NegativeInfinity)
    {
        var clocks = new List<double>();
        int hash = new TimedObject(0, sound).hash;
        foreach (TimedObject key in Sounds.currentlyplaying.Keys)
        {
            double clock = key.time;
            if (key.hash == hash && clock >= since)
            {
                clocks.Add(clock);
            }
        }
        clocks.Sort();
        return clocks;
    }

    /// <summary>A controller with one idle state and the given triggers, which stay set until read.</summary>
    public static AnimatorController Triggers(params string[] triggers)
    {
        var controller = DataAsset.Create<AnimatorController>();
        controller.parameters = new AnimatorParameter[triggers.Length];
        for (int i = 0; i < triggers.Length; i++)
        {
            controller.parameters[i] = new AnimatorParameter { name = triggers[i], type = AnimatorParameterType.Trigger };
        }
        controller.layers = new[] { new AnimatorLayer { name = "Base", defaultState = "Idle", states = new[] { new AnimatorState { name = "Idle" } } } };
        controller.Prepare();
        return controller;
    }

    /// <summary>The balls on the board now.</summary>
    public static List<Tami.Game.Board.Ball> ActiveBalls()
    {
        var live = new List<Tami.Game.Board.Ball>();
        foreach (Tami.Game.Board.Ball b in Runtime.FindObjectsOfType<Tami.Game.Board.Ball>())
        {
            if (b.Enabled)
            {
                live.Add(b);
            }
        }
        return live;
    }

    /// <summary>A portal on a cell with its mouth as a child; <paramref name="faces"/> are its walls.</summary>
    public Portal Portal(float x, float y, Orientation faces = Orientation.NE) => Piece<Portal>(x, y, p =>
    {
        p.faceOrientation = faces;
        p.movementCurve = Bounce();
        var mouth = new GameObject("Mouth");
        mouth.Transform.SetParent(p.Transform, worldPositionStays: false);
        p.portal = mouth.Transform;
        p.teleportSound = Player(p, "teleport");
        p.teleportParticles = new GameObject("Sparks").AddComponent<ParticleSystem>();
    });

    public Goal Goal(float x, float y, ColorType color = ColorType.Red) => Piece<Goal>(x, y, g =>
    {
        g.color = color;
        g.sound = Player(g, "hit");
        g.missSound = Player(g, "miss");
    });

    /// <summary>The totem, made before the goals it counts so that its first frame sees them all.</summary>
    public Totem Totem(Action<Totem>? authored = null)
    {
        Totem totem = Inactive<Totem>("Totem");
        totem.config = Config;
        authored?.Invoke(totem);
        totem.GameObject.SetActive(true);
        return totem;
    }

    public Emitter Emitter(float x, float y, Orientation orientation, ColorType color = ColorType.Red)
    {
        Emitter emitter = Inactive<Emitter>("Emitter");
        emitter.Transform.Position = new Vector3(x, y, 0f);
        emitter.orientation = orientation;
        emitter.color = color;
        emitter.GameObject.SetActive(true);
        return emitter;
    }

    /// <summary>Runs frames until the frame clock, which goals and the totem follow, has reached <paramref name="clock"/>.</summary>
    public void RunFramesUntil(double clock)
    {
        while (PhysicsManager.FrameClock < clock)
        {
            _loop.Frame();
        }
    }

    /// <summary>A spot a character can be dropped on; a scene object, or a template when <paramref name="template"/>.</summary>
    public static Spot Spot(float x, float y, bool template = false)
    {
        GameObject go = template ? GameObject.CreateTemplate("Spot") : new GameObject("Spot");
        go.SetActive(template);
        go.Layer = Layers.Spot;
        go.Transform.Position = new Vector3(x, y, 0f);
        go.AddComponent<BoxCollider2D>().IsTrigger = true;
        // The swap records the colour shown, which is how a highlight shows here.
        go.AddComponent<Tami.Game.Presentation.AssetSwap>().editorOnly = false;
        Spot spot = go.AddComponent<Spot>();
        if (!template)
        {
            go.SetActive(true);
        }
        return spot;
    }

    /// <summary>A character standing at a cell centre, on a copy of a spot template made there at start.</summary>
    public Character Character(float x, float y, ColorType color = ColorType.White) => Piece<Character>(x, y, c =>
    {
        c.GameObject.AddComponent<Rigidbody2D>().BodyType = BodyType2D.Static;
        c.color = color;
        c.spot = Spot(0f, 0f, template: true);
        c.sound = Player(c, "bump");
        c.particleParameters.baseParticles = new GameObject("Recolour").AddComponent<ParticleSystem>();
    });

    /// <summary>A slider standing at <paramref name="at"/> on a rail between two end markers.</summary>
    public static Slider Slider(Vector2 end0, Vector2 end1, Vector2 at, bool horizontal)
    {
        var rail = new GameObject("Rail");
        rail.SetActive(false);
        Marker(rail, end0);
        Marker(rail, end1);
        var go = new GameObject("Slider");
        go.Transform.SetParent(rail.Transform, worldPositionStays: false);
        go.Layer = Layers.Slider;
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<Rigidbody2D>().BodyType = BodyType2D.Kinematic;
        go.AddComponent<BoxCollider2D>().IsTrigger = true;
        go.AddComponent<FollowAligned>();
        Slider slider = go.AddComponent<Slider>();
        slider.horizontal = horizontal;
        rail.SetActive(true);
        return slider;
    }

    private static void Marker(GameObject rail, Vector2 at)
    {
        var marker = new GameObject("End");
        marker.Transform.SetParent(rail.Transform, worldPositionStays: false);
        marker.Transform.Position = new Vector3(at, 0f);
        marker.AddComponent<FollowAligned>();
    }

    private static T Inactive<T>(string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go.AddComponent<T>();
    }
}
