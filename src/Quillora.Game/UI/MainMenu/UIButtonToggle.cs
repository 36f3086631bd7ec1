using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.UI;

namespace Quillora.UI;

/// <summary>The two states of a settings switch.</summary>
public enum ToggleMode
{
    On = 0,
    Off = 1,
}

/// <summary>
/// A two-state switch: a track that takes the click and a knob that shows the state by its sprite and by which
/// of two marker positions it sits at. A click (bound on its first frame) plays the click sound, flips the mode,
/// runs <see cref="OnToggle"/>, which so sees the new mode, and redraws; the change is immediate.
/// </summary>
public sealed class UIButtonToggle : Behaviour
{
    public ToggleMode mode;

    /// <summary>Runs after each click, once the new mode is stored.</summary>
    public Action? OnToggle;

    /// <summary>The clickable area.</summary>
    public Button? button;

    /// <summary>The knob: its sprite and its anchored position show the state.</summary>
    public Image? buttonImage;

    /// <summary>Marker whose anchored position the knob takes in state On.</summary>
    public UIElement? onTransform;

    /// <summary>Marker whose anchored position the knob takes in state Off.</summary>
    public UIElement? offTransform;

    public string? onSprite;
    public string? offSprite;

    /// <summary>Stores the mode and the callback (replacing any earlier one) and redraws.</summary>
    public void SetData(ToggleMode mode, Action? callback)
    {
        this.mode = mode;
        OnToggle = callback;
        Redraw();
    }

    protected override void Start() => button?.AddListener(OnClick);

    private void OnClick()
    {
        AudioClipManager.Instance?.PlaySound(SoundName.ButtonClick);
        mode = mode == ToggleMode.On ? ToggleMode.Off : ToggleMode.On;
        OnToggle?.Invoke();
        Redraw();
    }

    /// <summary>Puts the knob on the marker and sprite of the current mode.</summary>
    public void Redraw()
    {
        if (buttonImage is null)
        {
            return;
        }

        var on = mode == ToggleMode.On;
        buttonImage.Sprite = on ? onSprite : offSprite;
        if ((on ? onTransform : offTransform) is { } marker)
        {
            buttonImage.AnchoredPosition = marker.AnchoredPosition;
        }
    }

    /// <summary>
    /// A switch centred in <paramref name="parent"/> at <paramref name="offset"/>: a pill track that takes the
    /// click, "ON" and "OFF" written on it, and a knob that is green on the right when on, grey on the left when off.
    /// </summary>
    public static UIButtonToggle Build(GameObject parent, string name, Vector2 offset)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var track = UIKit.Add<Image>(parent, name);
        track.Sprite = SpriteNames.Pill;
        track.Type = ImageType.Sliced;
        track.Color = TrackColour;
        track.CornerRadius = Height / 2f;
        track.Place(new Vector2(0.5f, 0.5f), new Vector2(Width, Height), offset);
        var button = track.GameObject.AddComponent<Button>();

        var onText = UIKit.Text(track.GameObject, "OnText", "ON", 36f, UIColours.Green, bold: true);
        onText.Place(new Vector2(0f, 0.5f), new Vector2(Width / 2f, Height), new Vector2(Width / 4f + 6f, 0));
        var offText = UIKit.Text(track.GameObject, "OffText", "OFF", 36f, UIColours.InkSoft, bold: true);
        offText.Place(new Vector2(1f, 0.5f), new Vector2(Width / 2f, Height), new Vector2(-Width / 4f - 6f, 0));

        UIElement Marker(string markerName, float x)
        {
            var marker = UIKit.Add<UIElement>(track.GameObject, markerName);
            marker.Place(new Vector2(0.5f, 0.5f), new Vector2(Knob, Knob), new Vector2(x, 0));
            return marker;
        }

        var travel = (Width - Knob) / 2f - 8f;
        var onMarker = Marker("OnMarker", travel);
        var offMarker = Marker("OffMarker", -travel);
        var knob = UIKit.Add<Image>(track.GameObject, "Knob");
        knob.Type = ImageType.Sliced;
        knob.CornerRadius = Knob / 2f;
        knob.RaycastTarget = false;
        knob.Place(new Vector2(0.5f, 0.5f), new Vector2(Knob, Knob), onMarker.AnchoredPosition);

        var toggle = track.GameObject.AddComponent(new UIButtonToggle
        {
            button = button,
            buttonImage = knob,
            onTransform = onMarker,
            offTransform = offMarker,
            onSprite = SpriteNames.ButtonGreen,
            offSprite = SpriteNames.ButtonGrey,
        });
        toggle.Redraw();
        return toggle;
    }

    private const float Width = 230f;
    private const float Height = 104f;
    private const float Knob = 88f;

    private static readonly Vector4 TrackColour = new(0.93f, 0.90f, 0.84f, 1f);
}
