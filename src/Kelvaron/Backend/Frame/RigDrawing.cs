using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Rendering;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Backend.Frame;

/// <summary>Draws the world's animated rigs (the hero, the viruses) into a frame's render list. Main thread only.</summary>
public static class RigDrawing
{
    private static RigRendererPass? pass;

    public static void Fill(World world, RenderList list)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!world.IsCreated)
        {
            return;
        }

        if (pass is null || pass.EntityManager != world.EntityManager)
        {
            pass = new RigRendererPass(world.EntityManager);
        }

        pass.Draw(list);
    }
}
