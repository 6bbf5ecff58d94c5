using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Input;
using Ostwyn.Routines;

namespace Norvale.TopView;

/// <summary>
/// The rotate button beside the plan object last pressed: shown for objects that may be turned
/// (a door mirrors its swing, furniture turns by its step), kept next to the object on screen.
/// </summary>
public sealed class ObjectRotationBehavior : Behaviour
{
    /// <summary>A press this close to the button (a share of the screen height) is the button's.</summary>
    public const float ButtonHitRadius = 0.1f;

    /// <summary>A door's button sits this far right of its centre on the right-hand wall.</summary>
    public const float RightWallDoorOffset = 0.3f;

    private const float FurnitureOffsetFactor = 0.75f;

    public static TopViewAssetBehaviour? currentObject;

    public static bool IsRotating;

    public Button RotatableObjectGizmo = null!;

    public InputBroadcastBehaviour? Broadcaster;

    public LayerMask RotatableObjects;

    private Camera? camera;

    public void UpdateGizmoPosition()
    {
        if (currentObject.IsAlive() && currentObject!.IsActiveAndEnabled)
        {
            IsRotating = true;
            var entry = currentObject.AssetReference;
            var p = currentObject.Transform.Position;
            float c;
            if (entry.LineObject)
            {
                var z = currentObject.Transform.EulerAngles.Z;
                c = MathF.Abs(z - 270) < 0.01f ? RightWallDoorOffset : currentObject.ObjectBounds.Size.X;
            }
            else
            {
                var size = Vector3.TransformNormal(new Vector3(currentObject.ObjectBounds.Size, 0), currentObject.Transform.LocalToWorldMatrix);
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
            IsRotating = false;
            RotatableObjectGizmo.Node.SetActive(false);
        }
    }

    public bool ClickedOnButton(Vector3 position)
    {
        // A hidden button takes no presses, wherever it was last.
        if (!currentObject.IsAlive() || !RotatableObjectGizmo.Node.ActiveSelf)
        {
            return false;
        }

        var cam = MainCamera();
        if (cam is null)
        {
            return false;
        }

        var screen = cam.WorldToScreenPoint(position);
        var button = RotatableObjectGizmo.RectTransform.ScreenRect.Center;
        return Vector2.Distance(new Vector2(screen.X, screen.Y), button) < ButtonHitRadius * Screen.Height;
    }

    public void RotateObject()
    {
        var target = currentObject;
        if (!target.IsAlive())
        {
            return;
        }

        target!.Rotate();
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

    internal static void ResetStatics()
    {
        currentObject = null;
        IsRotating = false;
    }

    protected override void Start()
    {
        Broadcaster ??= InputBroadcastBehaviour.Instance;
        RotatableObjectGizmo.OnClick.AddListener(RotateObject);
        if (Broadcaster is not null)
        {
            Broadcaster.InputDidAppear += OnInputDidAppear;
            Broadcaster.InputDidChange += OnInputDidChange;
        }

        RotatableObjectGizmo.Node.SetActive(false);
    }

    protected override void Update() => UpdateGizmoPosition();

    protected override void OnDestroy()
    {
        RotatableObjectGizmo.OnClick.RemoveListener(RotateObject);
        if (Broadcaster is not null)
        {
            Broadcaster.InputDidAppear -= OnInputDidAppear;
            Broadcaster.InputDidChange -= OnInputDidChange;
        }
    }

    private void OnInputDidAppear(Vector3 p)
    {
        if (ClickedOnButton(p))
        {
            return;
        }

        var hit = Physics2D.OverlapPoint(new Vector2(p.X, p.Y), RotatableObjects);
        var asset = hit?.GetComponentInParent<TopViewAssetBehaviour>();
        currentObject = asset;
        if (asset is not null)
        {
            UpdateGizmoPosition();
        }

        RotatableObjectGizmo.Node.SetActive(asset is not null && asset.AssetReference is { Rotatable: true });
    }

    private void OnInputDidChange(Vector3 p) => UpdateGizmoPosition();

    private Camera? MainCamera() => camera.IsAlive() ? camera : camera = Camera.Main;

    // The button is anchored at the canvas's bottom left; screen pixels become canvas units.
    private void PlaceButton(Vector2 screen)
    {
        var rect = RotatableObjectGizmo.RectTransform;
        var scale = rect.Canvas?.ScaleFactor ?? 1f;
        rect.AnchoredPosition = screen / scale;
    }
}
