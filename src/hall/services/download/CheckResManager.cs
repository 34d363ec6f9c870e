using Engine;

namespace Game.Download;

/// <summary>
/// The hall's hot updater, on a scene object of its own ("CheckResManager") that a scene load removes.
/// The caller runs the routine of <see cref="FileSetUpdater.UpdateFile(string,Action,Action{int,int,float},Action{float},Action{string})"/>
/// on its own component, so the run goes on after this component has destroyed itself.
/// </summary>
public sealed class CheckResManager : FileSetUpdater
{
    private static CheckResManager? instance;

    /// <summary>The current updater; a new one when there is none (or the one there was belongs to a world that ended).</summary>
    public static CheckResManager Instance
    {
        get
        {
            if (instance is null || instance.IsDestroyed || instance.Object.World != World.Current)
                instance = new SceneObject("CheckResManager").AddComponent<CheckResManager>();
            return instance;
        }
    }

    protected override bool LongSizes => false;

    protected override bool LogsListSteps => true;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
        base.OnDestroy();
    }
}
