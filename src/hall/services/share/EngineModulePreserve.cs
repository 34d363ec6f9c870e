namespace Game.Default;

/// <summary>Keeps the engine's web-request and web-form classes in the build; nothing reads the fields.</summary>
public static class EngineModulePreserve
{
    public static readonly Type WebRequest = typeof(Engine.Platform.HttpRequest);
    public static readonly Type WebForm = typeof(FormPost);
}
