namespace Menu.CloudSaves.Utils;

/// <summary>How two saves compare, as logged and read by the cloud-save panel.</summary>
public enum SettingsCompareResult
{
    LocalLess = -1,
    Equals = 0,
    RemoteLess = 1,
}

/// <summary>A request to fetch the cloud copy; <see cref="Handler"/> releases the requester when done.</summary>
public class CloudLoadRequestArgs
{
    public bool Auto { get; set; }
    public Action? Handler { get; set; }
}

/// <summary>A fetched cloud copy on its way to the cloud-save panel.</summary>
public class CloudLoadResponseArgs : CloudLoadRequestArgs
{
    public byte[]? Data { get; set; }
}
