/// <summary>Kinds of server-numbered scene objects.</summary>
public enum ObjEnum
{
    /// <summary>
    /// An Obj starts as this kind; ObjType has no setter, so a subclass changes it through
    /// m_objType.
    /// </summary>
    BASE = 0,
    MahjongDeskBase = 1,
    MahjongDesk4 = 2,
    MahjongDesk4Hz = 3,
    MahjongDesk4Sc = 4,
    MahjongDesk4Xzdd = 5,
    MahjongDesk4Xlch = 6,
    MahjongDesk3 = 7,
    MahjongDesk3Sc = 8,
    MahjongDesk3Xzdd = 9,
    MahjongDesk3Xlch = 10,
    /// <summary>
    /// Seat kinds start here, directly after the desk kinds 1 to 10.
    /// </summary>
    MahjongSeatBase = 11,
    MahjongSeatHz = 12,
    MahjongSeatSc = 13,
    MahjongSeatXzdd = 14,
    MahjongSeatXlch = 15,
}
