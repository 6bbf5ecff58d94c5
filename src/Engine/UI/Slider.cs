using Norvale.Engine.Rendering;

namespace Norvale.Engine.UI;

/// <summary>A horizontal slider between <see cref="Min"/> and <see cref="Max"/>, set by pressing or dragging along it.</summary>
public sealed class Slider : UIControl, IPointerDownHandler, IDragHandler
{
    private float min;
    private float max = 1;
    private float value;

    public float Min
    {
        get => min;
        set
        {
            SetDrawn(ref min, value);
            Value = this.value;
        }
    }

    public float Max
    {
        get => max;
        set
        {
            SetDrawn(ref max, value);
            Value = this.value;
        }
    }

    /// <summary>Rounds every value to a whole number.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>Raised with the new value whenever it changes, by the user or by code.</summary>
    public EventHook<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => max == min ? 0 : (value - min) / (max - min);
        set => Value = min + ((max - min) * Math.Clamp(value, 0, 1));
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => FollowPointer(eventData);

    void IDragHandler.OnDrag(PointerEventData eventData) => FollowPointer(eventData);

    private void FollowPointer(PointerEventData eventData)
    {
        if (!Interactable || eventData.Button != PointerButton.Left)
        {
            return;
        }

        var rect = RectTransform.ScreenRect;
        if (rect.Width > 0)
        {
            NormalizedValue = (eventData.Position.X - rect.X) / rect.Width;
        }
    }

    private void Set(float v, bool notify)
    {
        var lo = Math.Min(min, max);
        var hi = Math.Max(min, max);
        if (float.IsNaN(v))
        {
            v = lo;
        }

        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers)
        {
            v = MathF.Round(v);
        }

        if (v == value)
        {
            return;
        }

        value = v;
        MarkDrawn();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }
}
