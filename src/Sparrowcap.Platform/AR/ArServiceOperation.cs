using Sparrowcap.Platform.Engine.Tasks;

namespace Sparrowcap.Platform.AR;

/// <summary>What the tracking service says about this device.</summary>
public enum ArAvailability
{
    /// <summary>Not checked yet.</summary>
    Unknown,

    Unsupported,

    /// <summary>The device can run AR once the AR service is installed or updated.</summary>
    NeedsInstall,

    Ready,
}

/// <summary>An availability check or an install that runs in the platform; a step-wise task can wait for it.</summary>
public sealed class ArServiceOperation : PendingOperation
{
    /// <summary>The availability once the operation is done.</summary>
    public ArAvailability Result { get; private set; }

    /// <summary>Why an install did not succeed; empty otherwise.</summary>
    public string FailureReason { get; private set; } = "";

    /// <summary>An operation that is already done.</summary>
    public static ArServiceOperation Done(ArAvailability result)
    {
        var operation = new ArServiceOperation();
        operation.Finish(result);
        return operation;
    }

    public void Finish(ArAvailability result, string failureReason = "")
    {
        Result = result;
        FailureReason = failureReason;
        Complete();
    }
}
