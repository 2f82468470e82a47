using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Tami.Engine.Input;
using Tami.Engine.Objects;
using Tami.Engine.Tests;
using Tami.Engine.Timing;
using Tami.Engine.UI;
using Tami.Game.Menu;
using Xunit;

namespace Tami.Game.Tests.Menu;

public sealed class AdvanvedButtonTests : RuntimeTest
{
    private readonly List<float> _clicks = new();
    private float _pressedAt;

    public AdvanvedButtonTests()
    {
        EventSystem.ScreenHitProvider = new UIHitProvider();
        EventSystem.Install();
    }

    public static TheoryData<double, bool, bool, float[]> HoldCases => new()
    {
        // frame length, click on down, click on up → click times after the press (the last one on release at 0.95 s)
        { 1.0 / 50.0, true, true, new[] { 0f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 0.95f } },
        { 1.0 / 50.0, false, false, new[] { 0.5f, 0.6f, 0.7f, 0.8f, 0.9f } },
        // A long frame catches up with every repeat that fell due in it, each at its own time.
        { 0.19, true, false, new[] { 0f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f } },
    };

    [Theory]
    [MemberData(nameof(HoldCases))]
    public void AHeldButtonRepeatsOnUnscaledTimeAfterItsInitialDelay(double frame, bool onDown, bool onUp, float[] expected)
    {
        AdvanvedButton button = MakeButton("Hold", new Vector2(0f, 0f), new Vector2(1f, 1f));
        button.repeatClick = true;
        button.clickOnDown = onDown;
        button.clickOnUp = onUp;
        Loop.FrameTime = frame;
        Time.TimeScale = 0f;
        Loop.Frame();

        Input.PointerDown(0, new Vector2(640, 360));
        Loop.Frame();
        _pressedAt = Time.UnscaledTime;
        while (Time.UnscaledTime - _pressedAt < 0.95f - 1e-4f)
        {
            Loop.Frame();
        }
        Input.PointerUp(0, new Vector2(640, 360));
        Loop.Frame();

        Assert.False(button.Repeating);
        float[] relative = _clicks.Select(t => t - _pressedAt).ToArray();
        Assert.Equal(expected.Length, relative.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            // The release click comes in the frame after the last hold frame.
            Assert.InRange(relative[i], expected[i] - 1e-3f, expected[i] + (i == expected.Length - 1 && onUp ? (float)frame + 0.02f : 1e-3f));
        }
    }

    [Fact]
    public void ReleasingOverAnotherControlStopsTheRepeatAtOnceWithoutAClick()
    {
        AdvanvedButton left = MakeButton("Left", new Vector2(0f, 0f), new Vector2(0.5f, 1f));
        MakeButton("Right", new Vector2(0.5f, 0f), new Vector2(1f, 1f));
        left.repeatClick = true;
        Loop.Frame();
        Input.PointerDown(0, new Vector2(100, 360));
        Loop.RunFor(0.68);
        Input.PointerMove(0, new Vector2(1000, 360));
        Input.PointerUp(0, new Vector2(1000, 360));
        Loop.Frame();
        int clicks = _clicks.Count;
        Loop.RunFor(1.0);

        Assert.Equal(2, clicks);
        Assert.Equal(clicks, _clicks.Count);
        Assert.False(left.Repeating);
    }

    [Fact]
    public void ADisabledButtonNeitherClicksNorRepeatsAndShowsItsDisabledLook()
    {
        AdvanvedButton button = MakeButton("Off", new Vector2(0f, 0f), new Vector2(1f, 1f));
        button.repeatClick = true;
        button.clickOnDown = true;
        Loop.Frame();
        Input.PointerDown(0, new Vector2(640, 360));
        Loop.RunFor(0.55);
        button.interactable = false;
        Loop.RunFor(0.5);
        Input.PointerUp(0, new Vector2(640, 360));
        Loop.Frame();
        button.Click();

        Assert.Equal(2, _clicks.Count);
        Assert.Equal(button.disabledColor.ToHex(), button.GetComponent<UIImage>()!.color.ToHex());
    }

    private AdvanvedButton MakeButton(string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var go = new GameObject(name);
        UIRect rect = go.AddComponent<UIRect>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        go.AddComponent<UIImage>();
        AdvanvedButton button = go.AddComponent<AdvanvedButton>();
        if (name != "Right")
        {
            button.Clicked += b => _clicks.Add(b.LastClickTime);
        }
        return button;
    }
}
