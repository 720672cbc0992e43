using Kelvaron.Engine.Rendering;

namespace Kelvaron.Backend.Frame;

/// <summary>Fills a frame's render list: the camera, the light and everything the 3D world draws.</summary>
public interface IRenderSource
{
    void Fill(RenderList list);
}
