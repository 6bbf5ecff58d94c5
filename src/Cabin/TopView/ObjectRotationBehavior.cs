using System.Numerics;
using Dunmark.Commands;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.TopView.Commands;
using Ostwyn.Routines;

namespace Norvale.TopView;

/// <summary>
/// The rotate button beside the plan object last pressed: shown for every door and window (it
/// mirrors the swing, one undoable step) and for furniture that may be turned (by its step),
/// kept next to the object on screen.
/// </summary>
public sealed class ObjectRotationBehavior : Behaviour
{
    /// <summary>A door's button sits this far right of its centre on the right-hand wall.</summary>
    public const float RightWallDoorOffset = 0.3f;

    private const float FurnitureOffsetFactor = 0.75f;

    /// <summary>The plan object the button belongs to (the current engine instance's plan).</summary>
    public static TopViewAssetBehaviour? currentObject
    {
        get => PlanSession.Current.GizmoObject;
        set => PlanSession.Current.GizmoObject = value;
    }

    /// <summary>The button's object is alive and active (the current engine instance's plan).</summary>
    public static bool IsRotating => PlanSession.Current.GizmoHeld;

    public Button RotatableObjectGizmo = null!;

    public LayerMask RotatableObjects;

    private Camera? camera;

    private PlanSession session = null!;

    private TopViewAssetBehaviour? Current => session.GizmoObject;

    public void UpdateGizmoPosition()
    {
        if (Current.IsAlive() && Current!.IsActiveAndEnabled)
        {
            var current = Current!;
            session.GizmoHeld = true;
            var entry = current.AssetReference;
            var p = current.Transform.Position;
            float c;
            if (entry.LineObject)
            {
                var z = current.Transform.EulerAngles.Z;
                c = MathF.Abs(z - 270) < 0.01f ? RightWallDoorOffset : current.ObjectBounds.Size.X;
            }
            else
            {
                var size = Vector3.TransformNormal(new Vector3(current.ObjectBounds.Size, 0), current.Transform.LocalToWorldMatrix);
                c = MathF.Abs(size.X) * 0.5f * 1.5f;
            }

            var cam = MainCamera();
            if (cam is not null)
            {
                var screen = cam.WorldToScreenPoint(new Vector3(p.X + c, p.Y, 0));
                PlaceButton(new Vector2(screen.X, screen.Y));
            }
        }
        else
        {
            session.GizmoHeld = false;
            RotatableObjectGizmo.Node.SetActive(false);
        }
    }

    public void RotateObject()
    {
        var target = Current;
        if (!target.IsAlive())
        {
            return;
        }

        if (target!.AssetReference.LineObject)
        {
            CommandExecutor.QueueCommand(new SwingFlippedCommand(target), executeImmediately: true);
            return;
        }

        target.Rotate();
        UpdateHubBehaviour.TriggerUpdateAll();
        if (target.Type == AssetType.furniture)
        {
            target.EndCreation();
            target.MoveIfPossible(target.Transform.Position);
            Routiner.InvokeOnFixedStep(() =>
            {
                if (target.IsAlive())
                {
                    target.EndCreation();
                    target.MoveIfPossible(target.Transform.Position);
                }

                UpdateHubBehaviour.TriggerUpdateAll();
            });
        }
    }

    /// <summary>
    /// A press the plan's router resolved (before the owner hears it): the button goes to the
    /// owner when that is a door, window or piece of furniture, and away otherwise, so it always
    /// belongs to what shows as selected. A press on the button itself is the button's control's
    /// and never reaches the plan.
    /// </summary>
    internal void OnPress(SelectableObjectBehaviour? owner)
    {
        var asset = owner?.SelectableArea is { } area && RotatableObjects.Contains(area.Node.Layer)
            ? area.GetComponentInParent<TopViewAssetBehaviour>()
            : null;
        session.GizmoObject = asset;
        // At once, not at the next frame: a wall pressed after a door is no longer held back.
        UpdateGizmoPosition();
        RotatableObjectGizmo.Node.SetActive(asset is not null && Offered(asset));
    }

    // Every door and window offers the button, which mirrors its swing; furniture only where its entry may be turned.
    private static bool Offered(TopViewAssetBehaviour asset) => asset.AssetReference is { } entry && (entry.LineObject || entry.Rotatable);

    protected override void Awake()
    {
        session = PlanSession.Of(Node);
        session.Attach(this);
    }

    protected override void Start()
    {
        RotatableObjectGizmo.OnClick.AddListener(RotateObject);
        RotatableObjectGizmo.Node.SetActive(false);
    }

    protected override void Update() => UpdateGizmoPosition();

    protected override void OnDestroy()
    {
        RotatableObjectGizmo.OnClick.RemoveListener(RotateObject);
        session.Detach(this);
    }

    private Camera? MainCamera() => camera.IsAlive() ? camera : camera = Camera.Main;

    // The button is anchored at the canvas's bottom left; screen pixels become canvas units.
    private void PlaceButton(Vector2 screen)
    {
        var rect = RotatableObjectGizmo.RectTransform;
        var scale = rect.Canvas?.ScaleFactor ?? 1f;
        rect.AnchoredPosition = screen / scale;
    }
}
