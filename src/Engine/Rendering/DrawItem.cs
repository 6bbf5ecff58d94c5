namespace Norvale.Engine.Rendering;

/// <summary>One renderer or world label of a <see cref="DrawList"/>: its sorting order, its distance along the camera's view and its place in creation order.</summary>
public readonly record struct DrawItem(Behaviour Drawn, int SortingOrder, float Depth, int Order);
