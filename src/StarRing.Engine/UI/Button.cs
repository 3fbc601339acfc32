using StarRing.Engine.Render;
using StarRing.Engine.Scene;

namespace StarRing.Engine.UI;

/// <summary>
/// Calls its listeners when clicked: pressed and released over the same button (see <see cref="PointerRouter"/>).
/// Its hit area is the raycast-target image on its object or below it. While held, its target image is tinted
/// darker; while not interactable, greyed, and clicks are swallowed.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private readonly List<Action> _listeners = [];
    private Action[] _calling = [];
    private bool _listenersChanged;
    private bool _held;
    private bool _interactable = true;
    private Image? _target;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
            {
                _held = false;
            }
            UpdateLook();
        }
    }

    /// <summary>The image that shows the pressed and disabled looks; by default the image on the button's object.</summary>
    public Image? TargetImage
    {
        get => _target ??= SceneObject.GetComponent<Image>();
        set
        {
            if (_target != null && _target != value)
            {
                _target.Tint = Color.White;
            }
            _target = value;
            UpdateLook();
        }
    }

    /// <summary>Called on every click that a button takes, before its listeners: the game's click sound.</summary>
    public static Action? AnyClicked
    {
        get => EngineState.Current.AnyButtonClicked;
        set => EngineState.Current.AnyButtonClicked = value;
    }

    public Color PressedTint { get; set; } = new(0.75f, 0.75f, 0.75f);

    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f);

    /// <summary>Whether the pointer is held on the button.</summary>
    public bool IsPressed => _held;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _listenersChanged = true;
    }

    public void RemoveListener(Action listener)
    {
        _listenersChanged |= _listeners.Remove(listener);
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _listenersChanged = true;
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (_interactable)
        {
            _held = true;
            UpdateLook();
        }
    }

    public void OnPointerUp(PointerEvent e)
    {
        _held = false;
        UpdateLook();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!_interactable || !IsActiveAndEnabled)
        {
            return;
        }
        AnyClicked?.Invoke();
        // Listeners often add or remove listeners (a view rebinding its buttons); call the set as it was at the click.
        if (_listenersChanged)
        {
            _calling = [.. _listeners];
            _listenersChanged = false;
        }
        var calling = _calling;
        for (var i = 0; i < calling.Length; i++)
        {
            try
            {
                calling[i]();
            }
            catch (Exception ex)
            {
                Scene.Scene.LogFailure(this, "click listener", ex);
            }
        }
    }

    protected internal override void OnCreate() => UpdateLook();

    internal override void OnActiveChanged(bool active)
    {
        if (!active)
        {
            _held = false;
        }
        UpdateLook();
    }

    private void UpdateLook()
    {
        var target = TargetImage;
        if (target != null)
        {
            target.Tint = !_interactable ? DisabledTint : _held ? PressedTint : Color.White;
        }
    }
}
