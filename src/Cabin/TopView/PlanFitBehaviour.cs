using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.VolumetricView;

namespace Norvale.TopView;

/// <summary>
/// Brings the whole plan into view (the toolbar's "Fit" and the Home key): the outer walls, the
/// terrace and the dimensions around them, centred in the part of the window the toolbar and the
/// sidebars leave free. The zoom remembers the view like any other zoom.
/// </summary>
public sealed class PlanFitBehaviour : Behaviour
{
    public Camera Camera = null!;

    public PinchZoomBehaviour Zoom = null!;

    public WorkingAreaInitializeBehaviour Area = null!;

    /// <summary>The panels over the plan's edges; the plan is fitted into what they leave free.</summary>
    public RectTransform[] Covers = [];

    /// <summary>World units kept clear around the walls, where their dimension labels stand (a split wall's overall length too).</summary>
    public float Margin = 1.5f;

    public void Fit()
    {
        if (!TryPlanBounds(out var min, out var max))
        {
            return;
        }

        min -= new Vector2(Margin);
        max += new Vector2(Margin);
        var free = FreeScreenArea();
        var unitsPerPixel = MathF.Max((max.X - min.X) / free.Width, (max.Y - min.Y) / free.Height);
        var size = Math.Clamp(unitsPerPixel * Screen.Height / 2f, Zoom.MinOrthSize, Zoom.MaxOrthoSize);
        unitsPerPixel = 2f * size / Screen.Height;

        // The plan's centre goes to the free area's centre; the camera looks at the window's centre.
        var centre = (min + max) / 2f;
        var offset = (free.Center - new Vector2(Screen.Width / 2f, Screen.Height / 2f)) * unitsPerPixel;
        var z = Camera.Transform.Position.Z;
        Camera.OrthographicSize = size;
        Camera.Transform.Position = new Vector3(centre - offset, z);
        Zoom.Remember();
        Zoom.SetText();
    }

    private bool TryPlanBounds(out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        var any = false;
        Span<LineRenderer?> lines = [Area.topLine, Area.bottomLine, Area.leftLine, Area.rightLine, Area.terraceLenghtLine, Area.terraceLeftWidthLine, Area.terraceWidthLine];
        foreach (var line in lines)
        {
            if (line is null || !line.IsAlive() || !line.Enabled || !line.Node.ActiveInHierarchy)
            {
                continue;
            }

            var half = MathF.Max(line.StartWidth, line.EndWidth) / 2f;
            for (var i = 0; i < line.PositionCount; i++)
            {
                var p = line.GetWorldPosition(i);
                min = Vector2.Min(min, new Vector2(p.X - half, p.Y - half));
                max = Vector2.Max(max, new Vector2(p.X + half, p.Y + half));
                any = true;
            }
        }

        return any;
    }

    // The window less the panels along its edges: a panel as wide as the window takes a band off
    // the top or bottom, any other takes one off the side it stands nearer to.
    private ScreenRect FreeScreenArea()
    {
        float width = Screen.Width, height = Screen.Height;
        float left = 0, right = width, bottom = 0, top = height;
        foreach (var cover in Covers)
        {
            if (!cover.IsAlive() || !cover.Node.ActiveInHierarchy)
            {
                continue;
            }

            var r = cover.ScreenRect;
            if (r.Width >= width * 0.9f)
            {
                if (r.Center.Y > height / 2f)
                {
                    top = MathF.Min(top, r.YMin);
                }
                else
                {
                    bottom = MathF.Max(bottom, r.YMax);
                }
            }
            else if (r.Center.X < width / 2f)
            {
                left = MathF.Max(left, r.XMax);
            }
            else
            {
                right = MathF.Min(right, r.XMin);
            }
        }

        // Panels that leave too little fall back to the whole window.
        return right - left < width / 4f || top - bottom < height / 4f
            ? new ScreenRect(0, 0, width, height)
            : ScreenRect.FromMinMax(new Vector2(left, bottom), new Vector2(right, top));
    }
}
