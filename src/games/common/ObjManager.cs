using System.Globalization;
using Engine;

namespace Game;

/// <summary>The process-wide registry from server number (as decimal text) to <see cref="Obj"/>.</summary>
public class ObjManager
{
    private static ObjManager? instance;
    private Dictionary<string, Obj> m_objPools;

    private ObjManager() => m_objPools = new Dictionary<string, Obj>();

    public static ObjManager Instance => instance ??= new ObjManager();

    public Dictionary<string, Obj> ObjPools
    {
        get => m_objPools;
        set => m_objPools = value;
    }

    /// <summary>Adds the object under the key; a duplicate or missing key is logged and the first entry stays.</summary>
    public void RegisterObj(string serverId, Obj obj)
    {
        try
        {
            m_objPools.Add(serverId, obj);
        }
        catch (ArgumentException e)
        {
            Log.Error("ObjManager RegisterObj serverId:" + obj.ServerId.ToString(CultureInfo.InvariantCulture) + " Error:" + e.Message);
        }
    }

    public void RegisterObj(int serverId, Obj obj) =>
        RegisterObj(serverId.ToString(CultureInfo.InvariantCulture), obj);

    /// <summary>The object registered under the number, or null (logged).</summary>
    public Obj? FindObjByServerId(int serverId)
    {
        if (m_objPools.TryGetValue(serverId.ToString(CultureInfo.InvariantCulture), out var obj))
        {
            return obj;
        }
        Log.Info("ObjManager FindObj (" + serverId.ToString(CultureInfo.InvariantCulture) + ") not exsit");
        return null;
    }

    public void Clear() => m_objPools.Clear();
}
