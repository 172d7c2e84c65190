namespace Framework.Assets.Net;

/// <summary>Units for sizes and speeds of downloads.</summary>
public enum UNIT
{
    BYTE = 0,
    KB = 1,
    MB = 2,
    GB = 3,
}
