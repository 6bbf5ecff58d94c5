using Norvale.Engine;

namespace Norvale.TopView.Components;

/// <summary>Found by type: marks wall lines that writing the plan into the project skips (terrace outlines).</summary>
public sealed class IgnoreWallComponent : Behaviour
{
}
