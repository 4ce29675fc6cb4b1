namespace CityDrive.Engine;

/// <summary>
/// Something that fills a scene: a builder in code or a scene file. <see cref="Build"/> creates the objects and
/// yields progress in 0..1 as it goes, so a background load can spread the work over frames.
/// </summary>
public abstract class SceneSource
{
    public abstract IEnumerable<float> Build(Scene scene, GameHost host);

    /// <summary>A source from a builder that creates the scene's objects in one go.</summary>
    public static SceneSource FromCode(Action<GameHost> build) => new CodeSceneSource(build);

    sealed class CodeSceneSource(Action<GameHost> build) : SceneSource
    {
        public override IEnumerable<float> Build(Scene scene, GameHost host)
        {
            build(host);
            yield return 1f;
        }
    }
}
