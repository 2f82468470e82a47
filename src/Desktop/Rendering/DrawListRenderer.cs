using System;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tami.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Tami.Desktop.Rendering;

/// <summary>
/// Draws the engine's sorted draw list: the frame's vertices and indices go to the GPU once, then each
/// batch of meshes is one indexed triangle-list call with the batch's atlas page (premultiplied
/// alpha), and each text item goes to the text renderer. World
/// batches are seen through the list's camera; screen batches map pixels with the origin at the
/// bottom left.
/// </summary>
internal sealed class DrawListRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly Texture2D _white;
    private readonly TextRenderer _text;
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[4096];
    private DynamicVertexBuffer? _vertexBuffer;
    private DynamicIndexBuffer? _indexBuffer;

    public DrawListRenderer(GraphicsDevice device, TextRenderer text)
    {
        _device = device;
        _text = text;
        _effect = new BasicEffect(device)
        {
            VertexColorEnabled = true,
            TextureEnabled = true,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
        _white = new Texture2D(device, 1, 1);
        _white.SetData(new[] { XnaColor.White });
    }

    public void Draw(DrawList list)
    {
        int width = _device.Viewport.Width;
        int height = _device.Viewport.Height;
        if (!list.HasCamera || list.ClearFlags == CameraClearFlags.SolidColor)
        {
            Tami.Engine.Objects.Color bg = list.Background;
            _device.Clear(new XnaColor(bg.R, bg.G, bg.B, bg.A));
        }
        if (list.VertexCount > _vertices.Length)
        {
            _vertices = new VertexPositionColorTexture[Math.Max(list.VertexCount, _vertices.Length * 2)];
        }
        MemoryMarshal.Cast<DrawVertex, VertexPositionColorTexture>(list.Vertices.AsSpan(0, list.VertexCount)).CopyTo(_vertices);
        Upload(list);

        float aspect = height > 0 ? (float)width / height : 1f;
        float h = list.OrthographicSize;
        float w = h * aspect;
        Matrix world = Matrix.CreateOrthographicOffCenter(list.ViewCenter.X - w, list.ViewCenter.X + w, list.ViewCenter.Y - h, list.ViewCenter.Y + h, -1f, 1f);
        Matrix screen = Matrix.CreateOrthographicOffCenter(0f, width, 0f, height, -1f, 1f);
        float pixelsPerUnit = h > 0f ? height / (2f * h) : 1f;

        DrawBatch[] batches = list.Batches;
        for (int i = 0; i < list.BatchCount; i++)
        {
            ref DrawBatch b = ref batches[i];
            if (b.kind == DrawItemKind.Text)
            {
                ref DrawItem item = ref list.Items[b.firstItem];
                if (item.renderer is TextLabel label)
                {
                    DrawText(list, label, item, pixelsPerUnit, width, height);
                }
                continue;
            }
            if (b.indexCount == 0)
            {
                continue;
            }
            _device.BlendState = BlendState.AlphaBlend;
            _device.DepthStencilState = DepthStencilState.None;
            _device.RasterizerState = RasterizerState.CullNone;
            _device.SamplerStates[0] = SamplerState.LinearClamp;
            // Text drawing binds buffers of its own.
            _device.SetVertexBuffer(_vertexBuffer);
            _device.Indices = _indexBuffer;
            _effect.Projection = b.space == DrawSpace.Screen ? screen : world;
            _effect.Texture = b.texture?.Native as Texture2D ?? _white;
            foreach (EffectPass pass in _effect.CurrentTechnique.Passes)
            {
                pass.Apply();
                _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, b.indexStart, b.indexCount / 3);
            }
        }
    }

    public void Dispose()
    {
        _effect.Dispose();
        _white.Dispose();
        _vertexBuffer?.Dispose();
        _indexBuffer?.Dispose();
    }

    private void Upload(DrawList list)
    {
        if (list.VertexCount == 0 || list.IndexCount == 0)
        {
            return;
        }
        if (_vertexBuffer is null || _vertexBuffer.VertexCount < list.VertexCount)
        {
            _vertexBuffer?.Dispose();
            _vertexBuffer = new DynamicVertexBuffer(_device, VertexPositionColorTexture.VertexDeclaration, _vertices.Length, BufferUsage.WriteOnly);
        }
        if (_indexBuffer is null || _indexBuffer.IndexCount < list.IndexCount)
        {
            _indexBuffer?.Dispose();
            _indexBuffer = new DynamicIndexBuffer(_device, IndexElementSize.ThirtyTwoBits, Math.Max(list.IndexCount, list.Indices.Length), BufferUsage.WriteOnly);
        }
        _vertexBuffer.SetData(_vertices, 0, list.VertexCount, SetDataOptions.Discard);
        _indexBuffer.SetData(list.Indices, 0, list.IndexCount, SetDataOptions.Discard);
    }

    private void DrawText(DrawList list, TextLabel label, in DrawItem item, float pixelsPerUnit, int width, int height)
    {
        Vector2 at;
        float pixelHeight;
        float rotation;
        if (item.space == DrawSpace.Screen)
        {
            at = new Vector2(item.position.X, height - item.position.Y);
            pixelHeight = item.scale;
            rotation = 0f;
        }
        else
        {
            at = new Vector2(
                (width * 0.5f) + ((item.position.X - list.ViewCenter.X) * pixelsPerUnit),
                (height * 0.5f) - ((item.position.Y - list.ViewCenter.Y) * pixelsPerUnit));
            pixelHeight = item.scale * pixelsPerUnit;
            rotation = -item.rotation;
        }
        _text.Draw(label, at, rotation, pixelHeight);
    }
}
