/*
 * Tests the stored tint index from both ends: the component that applies it in play and the menu
 * picker that writes it. Each test registers a tiny scene of its own instead of loading a real
 * one, so only the tagged objects it creates can be tinted. The shared key is SelectedCarColourIs,
 * and the log shows how many objects were reached.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game;
using Kerbside.Game.Menu;

namespace Kerbside.Tests.Game.Menu;

/// <summary>The simple tint picker: its stored index and the play scene's tint of the "Player" objects.</summary>
public sealed class TintPaletteTests
{
    /// <summary>
    /// Builds a tagged car with a tagged trailer beneath it. A null index leaves the key unset. The
    /// runtime is returned open, so the caller must dispose it.
    /// </summary>
    private static (Runtime Rt, MeshRenderer Car, MeshRenderer Child) Scene(int? stored)
    {
        var rt = KerbsideGame.Create(new GameStartOptions { RethrowExceptions = true });
        rt.MakeCurrent();
        if (stored is { } i)
        {
            rt.Prefs.SetInt("SelectedCarColourIs", i);
        }

        rt.Scenes.Registry.Register(new SceneDefinition(20, "TintTest", r =>
        {
            var car = r.CreateObject("Car");
            car.Tag = "Player";
            var body = car.AddComponent<MeshRenderer>();
            body.SetMaterials(new Material(Color.White), new Material(Color.White));
            var child = r.CreateObject("Trailer", car);
            child.Tag = "Player";
            child.AddComponent<MeshRenderer>().SetMaterials(new Material(Color.White));
            r.CreateObject("Tint").AddComponent<UpdateCarColour>();
        }));
        rt.Scenes.LoadImmediately(20);
        // The tint is applied while frames run, so the renderers are handed out only after this
        // advance.
        HeadlessHost.Advance(rt, 0.05f);
        var carObject = rt.Find("Car")!;
        return (rt, carObject.GetComponent<MeshRenderer>()!, carObject.FindChild("Trailer")!.GetComponent<MeshRenderer>()!);
    }

    /// <summary>
    /// A missing key gives the same colour as index 0, and index 12 is expected to give that colour
    /// too.
    /// </summary>
    [Theory]
    [InlineData(null, 0f, 0.49f, 1f)]
    [InlineData(0, 0f, 0.49f, 1f)]
    [InlineData(12, 0f, 0.49f, 1f)]
    [InlineData(9, 0f, 0.66f, 0.05f)]
    [InlineData(3, 0.75f, 0.75f, 0.75f)]
    public void A_stored_index_tints_every_player_object_with_the_play_palette(int? index, float r, float g, float b)
    {
        var (rt, car, child) = Scene(index);
        using (rt)
        {
            var colour = new Color(r, g, b, 1f);
            // The car has two materials, so this also shows that the tint is not limited to the
            // first.
            Assert.All(car.Materials.Concat(child.Materials), m => Assert.Equal(colour, m.Color));

            // The trailer counts for itself and again under its parent's child walk.
            Assert.True(rt.Log.Contains("Total objects color changed: 3"));
            Assert.True(rt.Log.Contains("Color changed for child: Trailer"));
        }
    }

    [Fact]
    public void An_index_past_the_palette_leaves_the_car_as_it_is()
    {
        // The materials start white, so an index outside the palette must leave them white and
        // skip the summary log line.
        var (rt, car, _) = Scene(21);
        using (rt)
        {
            Assert.All(car.Materials, m => Assert.Equal(Color.White, m.Color));
            Assert.False(rt.Log.Contains("Total objects color changed"));
        }
    }

    [Fact]
    public void The_menu_picker_stores_its_index_and_warns_when_no_car_carries_its_tags()
    {
        using var rt = KerbsideGame.Create(new GameStartOptions { RethrowExceptions = true });
        rt.MakeCurrent();
        rt.Scenes.Registry.Register(new SceneDefinition(21, "PickerTest", r => r.CreateObject("Picker").AddComponent<ChangeCarMaterialColor1>()));
        rt.Scenes.LoadImmediately(21);
        HeadlessHost.Advance(rt, 0.05f);
        // The scene holds nothing but the picker. The index is stored all the same, so the choice
        // does not depend on a car being present, and the warning reports the empty search.
        rt.Find("Picker")!.GetComponent<ChangeCarMaterialColor1>()!.OnButtonClick(4);
        Assert.Equal(4, rt.Prefs.GetInt("SelectedCarColourIs"));
        Assert.True(rt.Log.Contains("Clicked Button Index: 4"));
        Assert.True(rt.Log.Contains("No objects found with specified tags!"));
    }
}
