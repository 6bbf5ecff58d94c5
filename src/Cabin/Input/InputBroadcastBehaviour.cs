using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.TopView;
using Norvale.UI;

namespace Norvale.Input;

/// <summary>
/// The plan's single pointer source: once per fixed step it samples the first touch and announces
/// a press as appear, changes and disappear, in world positions and one step late. Everything the
/// plan does with the pointer therefore happens at the fixed-step cadence. While a modal panel is
/// open (<see cref="UIComponent.IsActive"/>) the machine stands still.
/// </summary>
public sealed class InputBroadcastBehaviour : Behaviour
{
    public enum BroadcasterState
    {
        Idle = 0,
        InputBegan = 1,
        Drag = 2,
        InputFinished = 3,
    }

    private Vector2 previousInput;
    private BroadcasterState currentState = BroadcasterState.Idle;

    /// <summary>Once per press, with the world position where it began.</summary>
    public event Action<Vector3> InputDidAppear = delegate { };

    /// <summary>Once per press, with the last position sampled while it was held.</summary>
    public event Action<Vector3> InputDidDisappear = delegate { };

    /// <summary>Every held step, with the position sampled in the step before.</summary>
    public event Action<Vector3> InputDidChange = delegate { };

    /// <summary>The orthographic plan camera that turns screen points into world points (set by the scene).</summary>
    public Camera? WorldCamera;

    /// <summary>The live broadcaster of the current engine instance's plan.</summary>
    public static InputBroadcastBehaviour? Instance => PlanSession.Current.Broadcaster;

    /// <summary>The pointer is pressed now (a live reading, not the machine's view).</summary>
    public bool InputExists => InputBroadcaster.InputExists;

    /// <summary>The press held now is the mouse's (a live reading).</summary>
    public bool InputIsMouse => InputBroadcaster.InputIsMouse;

    /// <summary>The last sampled position in world space; the screen origin's between presses.</summary>
    public Vector3 InputPosition => ToWorld(previousInput);

    public BroadcasterState CurrentState => currentState;

    /// <summary>Announces a press at a screen point at once; the state machine is not touched.</summary>
    public void MockInputBegan(Vector2 input) => InputDidAppear(ToWorld(input));

    public void MockDrag(Vector2 newInputPosition) => InputDidChange(ToWorld(newInputPosition));

    public void MockInputEnd(Vector2 lastInputPosition) => InputDidDisappear(ToWorld(lastInputPosition));

    // The plan's router is the one listener of the three events.
    protected override void Awake() => PlanSession.Of(Node).Attach(this);

    protected override void OnDestroy() => PlanSession.Of(Node).Detach(this);

    // Idle with nothing pressed, or frozen under a panel, a step changes nothing: the loop may sleep.
    protected override bool HasFixedStepWork => !UIComponent.IsActive && (currentState != BroadcasterState.Idle || InputBroadcaster.InputExists);

    protected override void FixedUpdate()
    {
        if (UIComponent.IsActive)
        {
            return;
        }

        switch (currentState)
        {
            case BroadcasterState.Idle:
                if (InputBroadcaster.InputExists)
                {
                    currentState = BroadcasterState.InputBegan;
                    previousInput = InputBroadcaster.InputPosition;
                }

                break;
            case BroadcasterState.InputBegan:
                // Announced even when the press is already gone, so every appear gets its disappear.
                InputDidAppear(ToWorld(previousInput));
                currentState = BroadcasterState.Drag;
                break;
            case BroadcasterState.Drag:
                if (InputBroadcaster.InputExists)
                {
                    InputDidChange(ToWorld(previousInput));
                    previousInput = InputBroadcaster.InputPosition;
                }
                else
                {
                    currentState = BroadcasterState.InputFinished;
                }

                break;
            case BroadcasterState.InputFinished:
                InputDidDisappear(ToWorld(previousInput));
                previousInput = Vector2.Zero;
                currentState = BroadcasterState.Idle;
                break;
        }
    }

    private Vector3 ToWorld(Vector2 screen)
    {
        var camera = WorldCamera ?? throw new InvalidOperationException("InputBroadcastBehaviour::WorldCamera is not set.");
        return camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));
    }
}
