using Brimvale.Engine.Core;

namespace Brimvale.Engine.Web;

/// <summary>What a routine yields to wait for a web request; checked once per frame on the main thread.</summary>
public sealed class WebRequestOperation(WebRequest request) : CustomYieldInstruction
{
    public WebRequest webRequest { get; } = request;
    public bool isDone => webRequest.isDone;
    public override bool keepWaiting => !webRequest.isDone;
}
