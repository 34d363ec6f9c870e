namespace Game_Pasik.GameManager.Gdx;

/// <summary>A pooled type that clears itself when it is freed.</summary>
public interface IObjectPool
{
    void Reset();
}
