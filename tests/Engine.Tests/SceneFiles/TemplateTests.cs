/*
 * Checks templates in scene files: objects that load switched off and are later copied or referred
 * to. The tests share one JSON text with a car in the scene and a TireSmoke template with a child,
 * and reach the template through the host's resources. They cover copying, a template's life
 * beyond the scene that loaded it, and the refusal of a template that refers to a scene object.
 */
using CityDrive.Testing;
using CityDrive.Engine;
using CityDrive.Engine.SceneFiles;
using Xunit;

namespace Engine.Tests.SceneFiles;

public class TemplateTests
{
    const string City = """
        {
          "objects": [
            {"id": 1, "name": "Car", "components": [
              {"type": "Engine.Tests.SceneFiles.Everything, Engine.Tests", "fields": {"target": {"$object": 2}}}]}
          ],
          "templates": [
            {"id": 2, "name": "TireSmoke", "components": [{"type": "Engine.Tests.SceneFiles.Everything, Engine.Tests"}]},
            {"id": 3, "name": "Puff", "parent": 2, "position": [0.15, 0, 0]}
          ]
        }
        """;

    [Fact]
    public void Templates_LoadSwitchedOff_AndCopiesComeAlive()
    {
        using var host = TestHosts.Headless();
        var car = SceneFile.LoadFromString(host, City)[0];
        SceneObject smoke = host.resources.Get("TireSmoke");

        Assert.Same(smoke, car.GetComponent<Everything>()!.target);
        // The template keeps its own active flag, and the switch-off comes from above it in the
        // hierarchy. A copy placed under the car is therefore active without being switched on.
        Assert.True(smoke.activeSelf);
        Assert.False(smoke.activeInHierarchy);
        Assert.Null(smoke.GetComponent<Everything>()!.seenAtCreate);
        // The template has an Everything component too, but searches pass over it; once the copy
        // is made the count is two, the car's and the copy's.
        Assert.Same(car.GetComponent<Everything>(), host.FindComponent<Everything>());

        SceneObject copy = host.resources.Copy("TireSmoke", car.transform);
        Assert.True(copy.activeInHierarchy);
        Assert.Equal("default title/3", copy.GetComponent<Everything>()!.seenAtCreate);
        Assert.Equal("Puff", copy.transform.GetChild(0).sceneObject.name);
        Assert.Equal(2, host.FindComponents<Everything>().Length);
        Assert.Throws<KeyNotFoundException>(() => host.resources.Get("Skid"));
    }

    [Fact]
    public void Templates_OutliveTheirScene_AndLoadingTheFileAgainReusesThem()
    {
        string path = Path.Combine(Path.GetTempPath(), $"city-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, City);
        try
        {
            using var host = TestHosts.Headless();
            host.scenes.Register(0, "garage", SceneSource.FromCode(h => new SceneObject(h, "Garage")));
            host.scenes.Register(2, "city", new SceneFileSource(path));

            host.scenes.LoadScene(2);
            SceneObject smoke = host.resources.Get("TireSmoke");
            host.scenes.LoadScene(0);
            Assert.False(smoke.isDestroyed);
            host.scenes.LoadScene(2);

            Assert.Same(smoke, host.resources.Get("TireSmoke"));
            Assert.Same(smoke, host.Find("Car")!.GetComponent<Everything>()!.target);
            // A second load that built the template again would leave two children under this
            // parent.
            Assert.Single(smoke.transform.parent!.childList);
            // The scene that loaded the templates saves them again.
            Assert.Equal(SceneFile.SaveToString(SceneFile.LoadFromString(TestHosts.Headless(), City)[0].scene),
                SceneFile.SaveToString(host.scenes.activeScene));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Template_ThatRefersToASceneObject_IsRefused()
    {
        using var host = TestHosts.Headless();
        // The searched text closes the component right after its type, which matches TireSmoke but
        // not Car, whose component goes on with fields.
        string text = City.Replace("{\"type\": \"Engine.Tests.SceneFiles.Everything, Engine.Tests\"}]},",
            "{\"type\": \"Engine.Tests.SceneFiles.Everything, Engine.Tests\", \"fields\": {\"target\": {\"$object\": 1}}}]},");
        // Replace returns its input when nothing matches, so this catches a changed City text
        // before the refusal is tested.
        Assert.NotEqual(City, text);

        var e = Assert.Throws<SceneFileException>(() => SceneFile.LoadFromString(host, text, "city.json"));
        Assert.Equal("Scene file 'city.json', object 'TireSmoke', field Everything.target: refers to scene object 'Car'; a template outlives scenes, so it may refer only to templates", e.Message);
        Assert.False(host.resources.TryGet("TireSmoke", out _));
    }
}
