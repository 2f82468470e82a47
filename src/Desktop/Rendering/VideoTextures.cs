using System;
using System.Collections.Generic;
using Microsoft.Xna.Framework.Graphics;
using Tami.Engine.Video;

namespace Tami.Desktop.Rendering;

/// <summary>
/// Gives each playing film a GPU texture and uploads its picture whenever the player took a new one
/// from its decoder: one copy of the RGBA rows a frame, into a texture made once per film.
/// </summary>
internal sealed class VideoTextures : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Dictionary<VideoPlayer, (Texture2D Texture, int Version)> _uploaded = new();
    private readonly List<VideoPlayer> _gone = new();

    public VideoTextures(GraphicsDevice device) => _device = device;

    public void Upload()
    {
        IReadOnlyList<VideoPlayer> live = VideoPlayer.Live;
        for (int i = 0; i < live.Count; i++)
        {
            VideoPlayer player = live[i];
            if (player.Texture is not Tami.Engine.Rendering.Texture texture || player.FrameData is not byte[] data)
            {
                continue;
            }
            if (!_uploaded.TryGetValue(player, out (Texture2D Texture, int Version) entry) || entry.Texture.IsDisposed)
            {
                entry = (new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color), -1);
                texture.Native = entry.Texture;
            }
            if (entry.Version != player.FrameVersion)
            {
                entry.Texture.SetData(data, 0, texture.Width * texture.Height * 4);
                _uploaded[player] = (entry.Texture, player.FrameVersion);
            }
        }
        Forget(live);
    }

    public void Dispose()
    {
        foreach ((Texture2D texture, int _) in _uploaded.Values)
        {
            texture.Dispose();
        }
        _uploaded.Clear();
    }

    /// <summary>Lets the textures of players that are no longer live go.</summary>
    private void Forget(IReadOnlyList<VideoPlayer> live)
    {
        if (_uploaded.Count <= live.Count)
        {
            return;
        }
        _gone.Clear();
        foreach (VideoPlayer player in _uploaded.Keys)
        {
            bool found = false;
            for (int i = 0; i < live.Count && !found; i++)
            {
                found = live[i] == player;
            }
            if (!found)
            {
                _gone.Add(player);
            }
        }
        foreach (VideoPlayer player in _gone)
        {
            _uploaded[player].Texture.Dispose();
            _uploaded.Remove(player);
        }
    }
}
