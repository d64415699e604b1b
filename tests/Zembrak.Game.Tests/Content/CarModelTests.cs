/*
 * Checks the shapes of the player's cars, both as assembled scene objects and as raw body meshes.
 * The first test builds each car in a scene and measures its named parts; the second walks the
 * vertices of each shell in CarBodies. Both collect a rounded outline per car and compare the
 * number of distinct ones with Models.CarCount, so two cars that look alike fail. Both also keep
 * the space of the roof cannon free.
 */
using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Game.Tests.Flight;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Content;

public sealed class CarModelTests
{
    [Fact]
    public void FiveCars_HaveBodiesOfTheirOwn_OnTheSameWheels_AndKeepClearOfTheRoofCannon()
    {
        var outlines = new List<(float Height, float Length, string Parts)>();
        FlightScenes.Start(scene =>
        {
            for (int i = 0; i < Models.CarCount; i++)
            {
                SceneObject car = Models.Car(scene, null!, i);
                Assert.NotNull(car.FindChild("Body"));
                Assert.NotNull(car.FindChild("Cabin"));
                foreach (string wheel in new[] { "FL", "FR", "RL", "RR" })
                {
                    Vector3 at = car.FindChild("Wheel " + wheel)!.Frame.LocalPosition;
                    // The absolute value lets one check cover left and right wheels, which sit at
                    // x = -1.02 and 1.02.
                    Assert.Equal(1.02f, MathF.Abs(at.X), 3);
                    Assert.Equal(-0.55f, at.Y, 3);
                }
                float top = float.MinValue, length = 0f;
                var names = new SortedSet<string>();
                for (int c = 0; c < car.ChildCount; c++)
                {
                    SceneObject part = car.GetChild(c);
                    // Children without a renderer have no size to measure and are left out of the
                    // outline.
                    if (part.GetComponent<ModelRenderer>() is not { } look)
                        continue;
                    names.Add(part.Name);
                    top = MathF.Max(top, part.Frame.LocalPosition.Y + look.Size.Y * 0.5f);
                    // Length as if the part were mirrored about the car's middle: a part 1 long
                    // centred at z = 1.5 reaches 2, which gives 4.
                    length = MathF.Max(length, 2f * MathF.Abs(part.Frame.LocalPosition.Z) + look.Size.Z);
                }
                ModelRenderer cabin = car.FindChild("Cabin")!.GetComponent<ModelRenderer>()!;
                Assert.True(car.FindChild("Cabin")!.Frame.LocalPosition.Y + cabin.Size.Y * 0.5f < 0.78f,
                    $"car {i}'s cabin swallows the roof cannon");
                // Rounding to two decimals makes cars that differ by less than about 0.01 count as
                // the same.
                outlines.Add((MathF.Round(top, 2), MathF.Round(length, 2), string.Join(",", names)));
            }
        });
        // Part names and measurements are compared separately, so cars must differ in both.
        Assert.Equal(Models.CarCount, outlines.Select(o => o.Parts).Distinct().Count());
        Assert.Equal(Models.CarCount, outlines.Select(o => (o.Height, o.Length)).Distinct().Count());
    }

    [Fact]
    public void Bodywork_IsShapedWithinBudget_DistinctInOutline_AndLeavesTheCannonClear()
    {
        var outlines = new HashSet<(float, float, float)>();
        foreach (MeshData shell in CarBodies.Shells)
        {
            int triangles = shell.Indices.Length / 3;
            Assert.InRange(triangles, 150, CarBodies.TriangleBudget);
            // Starting from the opposite extremes makes the first vertex set both corners.
            Vector3 low = new(float.MaxValue), high = new(float.MinValue);
            foreach (Vector3 v in shell.Vertices)
            {
                low = Vector3.Min(low, v);
                high = Vector3.Max(high, v);
                // the roof cannon stands at (0, 0.78, -0.2)
                if (MathF.Abs(v.X) < 0.3f && v.Z is > -0.6f and < 0.2f)
                    Assert.True(v.Y <= 0.78f, $"a body rises through the roof cannon at {v}");
            }
            // no bodywork below the tyres' contact with the road, nor far outside the track
            Assert.True(low.Y > -0.95f && high.X < 1.25f, $"a body reaches {low} to {high}");
            // The set drops repeated outlines, so the count below falls short if two shells match
            // in height, length and half width.
            outlines.Add((MathF.Round(high.Y, 2), MathF.Round(high.Z - low.Z, 2), MathF.Round(high.X, 2)));
        }
        Assert.Equal(Models.CarCount, outlines.Count);
        // The arena jet is held to the triangle budget only; the cannon and road limits above are
        // for the cars.
        Assert.InRange(CarBodies.ArenaJet.Indices.Length / 3, 150, CarBodies.TriangleBudget);
    }
}
