using System.Collections.Generic;
using Tami.Engine.Frame;

namespace Tami.Engine.Animation;

/// <summary>
/// Steps every enabled animator once per frame, after Update and the routines. Animators enabled during
/// the pass wait for the next frame; those disabled during it are skipped.
/// </summary>
internal sealed class AnimatorModule : IRuntimeModule
{
    private static AnimatorModule? _instance;
    private readonly List<Animator?> _live = new();
    private bool _holes;

    public static AnimatorModule Instance
    {
        get
        {
            if (_instance is null)
            {
                _instance = new AnimatorModule();
                Runtime.RegisterModule(_instance);
            }
            return _instance;
        }
    }

    public int Priority => 0;

    public int Count => _live.Count;

    public void Add(Animator animator)
    {
        if (animator.ModuleIndex >= 0)
        {
            return;
        }
        animator.ModuleIndex = _live.Count;
        _live.Add(animator);
    }

    public void Remove(Animator animator)
    {
        int i = animator.ModuleIndex;
        if (i < 0 || i >= _live.Count || !ReferenceEquals(_live[i], animator))
        {
            return;
        }
        _live[i] = null;
        animator.ModuleIndex = -1;
        _holes = true;
    }

    public void OnPhase(FramePhase phase)
    {
        if (phase != FramePhase.AfterUpdate)
        {
            return;
        }
        int count = _live.Count;
        for (int i = 0; i < count; i++)
        {
            Animator? a = _live[i];
            if (a is not null && !a.IsDestroyed)
            {
                a.StepFromModule();
            }
        }
        if (_holes)
        {
            Compact();
        }
    }

    public void Reset()
    {
        foreach (Animator? a in _live)
        {
            if (a is not null)
            {
                a.ModuleIndex = -1;
            }
        }
        _live.Clear();
        _holes = false;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _live.Count; r++)
        {
            Animator? a = _live[r];
            if (a is null)
            {
                continue;
            }
            a.ModuleIndex = w;
            _live[w++] = a;
        }
        _live.RemoveRange(w, _live.Count - w);
        _holes = false;
    }
}
