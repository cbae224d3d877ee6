using System.Collections;
using System.Globalization;
using PetHost.Engine.Core;
using PetHost.Engine.Routines;
using PetHost.Engine.Web;

namespace LuaFramework;

/// <summary>
/// Probes a public time service and falls back to the local date: when the service answers nothing, the local
/// month and day become <see cref="monthAndDay"/> ("3_7" on 7 March). One query is in flight at a time; the next
/// starts <see cref="queryInterval"/> seconds after the last one ended.
/// </summary>
public sealed class NetWorkTime : Behaviour
{
    /// <summary>The path and query asked of the time service's base address.</summary>
    public const string TimePath = "/cgi-bin/gts/time5a.pr?a=1";

    /// <summary>The local month and day ("M_d") once a query got no answer; empty until then.</summary>
    public string monthAndDay = string.Empty;

    /// <summary>Seconds between the end of one query and the start of the next.</summary>
    public float queryInterval = 30f;

    /// <summary>The answer's time stamp (its characters 2 to 11) from the last query that had one; empty before.</summary>
    public string lastStamp = string.Empty;

    /// <summary>Queries answered or failed so far.</summary>
    public int queriesDone;

    private Routine? probing;

    /// <summary>The address the queries go to: the configured time service and the path.</summary>
    public static string QueryAddress => NativeSettings.Current.TimeServer.TrimEnd('/') + TimePath;

    /// <summary>What a finished query's answer does: a stamp is logged, an empty or failed answer sets the local date.</summary>
    public void TakeAnswer(string? answer)
    {
        queriesDone++;
        if (string.IsNullOrWhiteSpace(answer))
        {
            var today = DevInfo.Now();
            monthAndDay = today.Month.ToString(CultureInfo.InvariantCulture) + "_" + today.Day.ToString(CultureInfo.InvariantCulture);
            return;
        }

        lastStamp = answer.Length > 2 ? answer.Substring(2, Math.Min(10, answer.Length - 2)) : string.Empty;
        EngineLog.Log(lastStamp);
    }

    protected override void OnEnable() => probing ??= StartRoutine(Probe());

    protected override void OnDisable()
    {
        StopRoutine(probing);
        probing = null;
    }

    private IEnumerator Probe()
    {
        while (true)
        {
            using (var request = WebRequest.Get(QueryAddress))
            {
                request.SendWebRequest();
                while (!request.IsDone)
                {
                    yield return null;
                }

                TakeAnswer(request.Error == null ? request.Text : null);
            }

            yield return new WaitSeconds(queryInterval);
        }
    }
}
