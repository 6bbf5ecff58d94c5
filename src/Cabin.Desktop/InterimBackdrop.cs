using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Norvale.Desktop;

/// <summary>
/// A soft vertical gradient behind everything, drawn until the scene renderer takes over the
/// window: sky-blue at the top fading to a timber tone at the bottom.
/// </summary>
public sealed class InterimBackdrop : IDisposable
{
    private static readonly Color Top = new(196, 220, 238);
    private static readonly Color Bottom = new(214, 196, 168);

    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    private readonly VertexPositionColor[] quad =
    {
        new(new Vector3(-1, 1, 0), Top),
        new(new Vector3(1, 1, 0), Top),
        new(new Vector3(-1, -1, 0), Bottom),
        new(new Vector3(1, -1, 0), Bottom),
    };

    public InterimBackdrop(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device)
        {
            VertexColorEnabled = true,
            World = Matrix.Identity,
            View = Matrix.Identity,
            Projection = Matrix.Identity,
        };
    }

    public void Draw()
    {
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = RasterizerState.CullNone;
        device.BlendState = BlendState.Opaque;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserPrimitives(PrimitiveType.TriangleStrip, quad, 0, 2);
        }
    }

    public void Dispose() => effect.Dispose();
}
