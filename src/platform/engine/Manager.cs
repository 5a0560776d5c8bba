namespace Quillnest.Platform.Engine;

/// <summary>A single instance that serves every screen and so survives scene loads.</summary>
public abstract class Manager<T> : Singleton<T> where T : Manager<T>
{
    protected internal sealed override bool SurvivesSceneLoads => true;
}
