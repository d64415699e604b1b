using System.Numerics;
using Zembrak.Desktop.Rendering;
using Zembrak.Game.Assets;

namespace Zembrak.Desktop.Tests;

public sealed class WorldFogTests
{
    /// <summary>At the enemies' height an aircraft 800 m off is more itself than fog in every world, while the far
    /// hills seen from the road still fade into it.</summary>
    [Fact]
    public void EveryWorld_KeepsTheFightClear_AndFadesTheFarHills()
    {
        foreach (string name in WorldThemes.Known)
        {
            float density = WorldThemes.Get(name).FogDensity;
            foreach (float height in new[] { 100f, 200f, 400f })
            {
                float fight = LitShader.FogAmount(density, new Vector3(0f, height, 0f), new Vector3(0f, height, 800f));
                Assert.True(fight <= 0.5f, $"{name}: fog {fight:0.00} over 800 m at {height} m");
            }
            float hills = LitShader.FogAmount(density, new Vector3(0f, 2f, 0f), new Vector3(0f, 60f, 2600f));
            Assert.True(hills >= 0.6f, $"{name}: the hills 2.6 km off show through fog {hills:0.00}");
        }
    }
}
