namespace Common.Exceptions;

public enum JsonOperation
{
    Serialize = 0,
    Deserialize = 1,
}

/// <summary>A JSON failure of the save store, tagged with the direction it failed in.</summary>
public class JsonExtendedException : Exception
{
    public JsonOperation Operation { get; }

    public JsonExtendedException(JsonOperation operation, string message, Exception? inner = null)
        : base("[" + operation + "Exception]: " + message, inner)
    {
        Operation = operation;
    }
}
