using PetHost.Engine.Core;

namespace PetHost.Engine.Physics;

/// <summary>Calls contact handlers so that one that throws is logged and the others still run.</summary>
internal static class HandlerCalls
{
    public static void Invoke<T>(T handler, Action<T> call)
    {
        if (handler is EngineObject { IsAlive: false })
        {
            return;
        }

        try
        {
            call(handler);
        }
        catch (Exception exception)
        {
            EngineLog.LogException(exception);
        }
    }
}
