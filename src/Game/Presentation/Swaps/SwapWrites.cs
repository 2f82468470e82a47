using System;
using Tami.Engine.Animation;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Game.Audio;

namespace Tami.Game.Presentation.Swaps;

/// <summary>How each kind of swapped value lands on an object, shared by the colour, direction and orientation tables.</summary>
internal static class SwapWrites
{
    public static void Sprite(GameObject gameObject, Sprite? sprite) =>
        Set<SpriteRenderer, Sprite?>(gameObject, sprite, static (r, s) => r.sprite = s);

    public static void Controller(GameObject gameObject, AnimatorController? controller) =>
        Set<Animator, AnimatorController?>(gameObject, controller, static (a, c) => a.RuntimeAnimatorController = c);

    public static void Chord(GameObject gameObject, Chord? chord) =>
        Set<ChordPlayer, Chord?>(gameObject, chord, static (p, c) => p.chord = c);

    public static void Set<TComponent, TValue>(GameObject gameObject, TValue value, Action<TComponent, TValue> write)
        where TComponent : Component
    {
        TComponent? target = gameObject.GetComponent<TComponent>();
        if (target != null)
        {
            write(target, value);
        }
    }
}
