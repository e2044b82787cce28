/*
 * Checks that the graphics lists follow components as they are enabled, disabled and destroyed.
 * Six objects each get a renderer, a light and an emitter, a few are changed, and the lists are
 * turned back into creation indices.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class GraphicsRegistryTests
{
    [Fact]
    public void The_lists_hold_each_enabled_renderer_light_and_emitter_once_through_enables_disables_and_destroys()
    {
        using var rt = new Runtime();
        var renderers = new List<MeshRenderer>();
        var lights = new List<Light>();
        var emitters = new List<ParticleEmitter>();
        for (int i = 0; i < 6; i++)
        {
            var o = rt.Scene.CreateObject($"part {i}");
            renderers.Add(o.AddComponent<MeshRenderer>());
            lights.Add(o.AddComponent<Light>());
            emitters.Add(o.AddComponent<ParticleEmitter>());
        }
        renderers[1].Enabled = false;
        lights[1].Enabled = false;
        rt.Scene.Destroy(renderers[3].GameObject);
        rt.Frame(0.02f);
        renderers[1].Enabled = true;
        renderers[1].Enabled = true;
        renderers[5].GameObject.SetActive(false);
        renderers[5].GameObject.SetActive(true);
        renderers[0].Enabled = false;

        // Sorting drops the list order but keeps duplicates, so enabling 1 twice or switching 5
        // off and on would show as a repeated index. 0 is disabled and 3 destroyed.
        Assert.Equal(new[] { 1, 2, 4, 5 }, rt.Graphics.Renderers.Select(r => renderers.IndexOf((MeshRenderer)r)).Order());
        Assert.Equal(new[] { 0, 2, 4, 5 }, rt.Graphics.Lights.Select(l => lights.IndexOf(l)).Order());
        Assert.Equal(new[] { 0, 1, 2, 4, 5 }, rt.Graphics.Emitters.Select(e => emitters.IndexOf(e)).Order());
    }
}
