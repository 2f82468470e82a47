using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Game.Support;

namespace Tami.Game.Presentation.Fitting;

/// <summary>Shows one of several sprites, chosen at random on request; by default never the same twice in a row.</summary>
public class RandomSprite : Behaviour
{
    /// <summary>The pick stored before the first <see cref="Randomize"/>: none.</summary>
    public const int NoPick = int.MaxValue;

    public Sprite?[] sprites = System.Array.Empty<Sprite?>();
    public bool preventRepeat = true;
    public int lastIndex = NoPick;

    private SpriteRenderer? _spriteRenderer;

    public int Index { get; protected set; }

    public Sprite? CurrentSprite => Index >= 0 && Index < sprites.Length ? sprites[Index] : null;

    protected SpriteRenderer? Renderer => _spriteRenderer ??= GetComponent<SpriteRenderer>();

    public void Randomize()
    {
        int n = sprites.Length;
        if (n == 0)
        {
            return;
        }
        int r;
        if (preventRepeat && n > 1)
        {
            r = RandomExtensions.Source.Next(n - 1);
            if (r >= lastIndex)
            {
                r++;
            }
        }
        else
        {
            r = RandomExtensions.Source.Next(n);
        }
        Index = r;
        if (Renderer is SpriteRenderer sr)
        {
            sr.sprite = sprites[r];
        }
        lastIndex = r;
    }

    protected override void Awake()
    {
        if (Renderer is not SpriteRenderer sr || sr.sprite is null)
        {
            return;
        }
        int found = System.Array.IndexOf(sprites, sr.sprite);
        if (found >= 0)
        {
            Index = found;
        }
    }
}
