namespace Tovu.Engine.Raylib;

/// <summary>Particles as small squares turned to face the camera, in their own colour, unlit.</summary>
internal static class ParticleDrawer
{
    public static int Draw(ComponentList<ParticleSystem> systems, TriangleBatch batch, in CameraView view)
    {
        var drawn = 0;
        var right = view.right * 0.5f;
        var up = view.up * 0.5f;
        for (var s = 0; s < systems.Count; s++)
        {
            var particles = systems[s].Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (p.size <= 0f || p.color.a <= 0.002f) continue;
                var r = right * p.size;
                var u = up * p.size;
                var colour = LightRig.Bytes(new Vector3(p.color.r, p.color.g, p.color.b), p.color.a);
                var a = p.position - r - u;
                var b = p.position + r - u;
                var c = p.position + r + u;
                var d = p.position - r + u;
                batch.Triangle(a, b, c, colour);
                batch.Triangle(a, c, d, colour);
                drawn++;
            }
        }
        return drawn;
    }
}
