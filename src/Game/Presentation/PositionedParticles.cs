using System.Collections.Generic;
using Tami.Engine.Diagnostics;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Game.Rhythm;
using Tami.Game.Support;

namespace Tami.Game.Presentation;

/// <summary>
/// Fires particle effects at pieces of the board, at once or at a game clock, so that a flash shows
/// on the beat of its scheduled sound. Each registered node gets one copy of its effect template,
/// which it keeps when unregistered and gets back when registered again.
/// </summary>
public sealed class PositionedParticles : Behaviour
{
    public bool includeChildren = true;
    public readonly Dictionary<Transform, ParticleSystem> particleSystems = new();
    public readonly SortedTimedMap<Transform> playQueue = new();

    private readonly List<KeyValuePair<TimedObject, Transform>> _dueParticles = new();
    private readonly List<TimedObject> _toRemove = new();
    private readonly Dictionary<Transform, ParticleSystem> _parked = new();
    private readonly List<Transform> _gone = new();

    public static PositionedParticles? Instance { get; private set; }

    public void Register(Transform toRegister, GameObject particlesTemplate)
    {
        if (particleSystems.ContainsKey(toRegister))
        {
            return;
        }
        if (_parked.Remove(toRegister, out ParticleSystem? parked) && parked != null)
        {
            particleSystems.Add(toRegister, parked);
            return;
        }
        GameObject copy = Instantiate(particlesTemplate, toRegister.Position, toRegister.Rotation, toRegister);
        ParticleSystem? system = copy.GetComponent<ParticleSystem>();
        if (system is null)
        {
            EngineLog.Error($"Particle template '{particlesTemplate.Name}' has no particle system", this);
            Destroy(copy);
            return;
        }
        particleSystems.Add(toRegister, system);
    }

    public void Unregister(Transform toUnregister)
    {
        if (!particleSystems.Remove(toUnregister, out ParticleSystem? system))
        {
            return;
        }
        ForgetDestroyedNodes();
        if (toUnregister != null && system != null)
        {
            _parked[toUnregister] = system;
        }
        for (int i = 0; i < playQueue.Count; i++)
        {
            if (ReferenceEquals(playQueue[i].Value, toUnregister))
            {
                _toRemove.Add(playQueue[i].Key);
            }
        }
        for (int i = 0; i < _toRemove.Count; i++)
        {
            playQueue.Remove(_toRemove[i]);
        }
        _toRemove.Clear();
    }

    public void Play(Transform toPlay)
    {
        if (particleSystems.TryGetValue(toPlay, out ParticleSystem? system) && system != null)
        {
            system.Play(includeChildren);
            return;
        }
        EngineLog.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Trying to play particles for unregistered object '{0}'", toPlay != null ? toPlay.GetPath() : "null"), toPlay);
    }

    public void Play(Transform toPlay, double clock)
    {
        if (clock <= PhysicsManager.FrameClock)
        {
            Play(toPlay);
            return;
        }
        playQueue.TryAdd(new TimedObject(clock, toPlay), toPlay);
    }

    protected override void Awake() => Instance = this;

    /// <summary>A node that went with its scene took its copy with it.</summary>
    private void ForgetDestroyedNodes()
    {
        foreach (KeyValuePair<Transform, ParticleSystem> parked in _parked)
        {
            if (parked.Key == null || parked.Value == null)
            {
                _gone.Add(parked.Key!);
            }
        }
        for (int i = 0; i < _gone.Count; i++)
        {
            _parked.Remove(_gone[i]);
        }
        _gone.Clear();
    }

    protected override void Update()
    {
        double now = PhysicsManager.FrameClock;
        for (int i = 0; i < playQueue.Count; i++)
        {
            KeyValuePair<TimedObject, Transform> entry = playQueue[i];
            if (entry.Key.time > now)
            {
                break;
            }
            _dueParticles.Add(entry);
        }
        for (int i = 0; i < _dueParticles.Count; i++)
        {
            Play(_dueParticles[i].Value);
            playQueue.Remove(_dueParticles[i].Key);
        }
        _dueParticles.Clear();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
