/*
 * Loads the plan or the 3D view at a range of window sizes and checks the toolbar's geometry after
 * one frame. The visible controls are collected first, then each is tested against the bar's
 * rectangle and against the controls after it in the list.
 */
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Scenes;

namespace Norvale.Cabin.Tests.Plan;

/// <summary>The toolbars of the plan and the 3D view keep every control inside the bar and clear of the others, whatever the window's shape.</summary>
public sealed class ToolbarLayoutTests
{
    [Theory]
    [InlineData(PlanScene.BuildIndex, 1280, 800)]
    [InlineData(PlanScene.BuildIndex, 1024, 640)]
    [InlineData(PlanScene.BuildIndex, 921, 576)]
    [InlineData(VolumeScene.BuildIndex, 921, 576)]
    [InlineData(PlanScene.BuildIndex, 1024, 768)]
    [InlineData(PlanScene.BuildIndex, 800, 600)]
    [InlineData(PlanScene.BuildIndex, 1920, 1080)]
    [InlineData(VolumeScene.BuildIndex, 1280, 800)]
    [InlineData(VolumeScene.BuildIndex, 1024, 768)]
    [InlineData(VolumeScene.BuildIndex, 1024, 800)]
    [InlineData(VolumeScene.BuildIndex, 1280, 1024)]
    [InlineData(VolumeScene.BuildIndex, 1920, 1080)]
    public void EveryControlSitsInsideTheBarClearOfTheOthers(int scene, int width, int height)
    {
        using var host = new CabinTestHost();
        // The size is set before the scene loads, so the toolbar is laid out for this window from
        // the start.
        Screen.SetSize(width, height);
        host.Runtime.Scenes.LoadImmediate(scene);
        host.Frame();

        var bar = World.FindAll<RectTransform>().Single(r => r.Node.Name == "Toolbar");
        // Keeps active controls with some width whose parent is a horizontal layout. Controls
        // nested inside another control are left out, as they would overlap their own parent.
        var controls = bar.Node.GetComponentsInChildren<UIControl>()
            .Where(c => c.Node.ActiveInHierarchy && c.Node.Parent?.GetComponent<HorizontalLayout>() is not null && c.RectTransform.Rect.Width > 0)
            .ToList();
        // Guards against an empty pass: with no controls found, both loops below would succeed.
        Assert.True(controls.Count >= 5, $"{controls.Count} controls in the toolbar");
        var barRect = bar.Rect;
        foreach (var control in controls)
        {
            var r = control.RectTransform.Rect;
            Assert.True(r.X >= barRect.X && r.XMax <= barRect.XMax && r.Y >= barRect.Y && r.YMax <= barRect.YMax, $"{control.Node.Name} at {r} leaves the bar {barRect}");
        }

        for (var i = 0; i < controls.Count; i++)
        {
            for (var j = i + 1; j < controls.Count; j++)
            {
                var a = controls[i].RectTransform.Rect;
                var b = controls[j].RectTransform.Rect;
                // The comparisons are strict, so neighbours may touch: one ending at x = 100 and
                // the next starting at 100 do not overlap.
                Assert.False(a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax, $"{controls[i].Node.Name} {a} overlaps {controls[j].Node.Name} {b}");
            }
        }
    }
}
