using System.Collections;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>A diagnostic watch: once a second it writes a log line for every detector with an obstacle inside.</summary>
public sealed class CheckDanger : Behaviour
{
    public Detector?[] Detectors = Array.Empty<Detector?>();
    public WaitScaled? wait;

    /// <summary>Runs once when the watch first starts: makes the 1-second wait and starts polling.</summary>
    protected override void OnStart()
    {
        wait = new WaitScaled(1f);
        StartSequence(CheckDangerNow());
    }

    /// <summary>The poll loop, for as long as the object exists.</summary>
    public IEnumerator CheckDangerNow()
    {
        while (true)
        {
            yield return wait;
            if (!CheckContacts()) yield return null;
        }
    }

    /// <summary>Logs "True" for each detector in contact, in order; true when at least one was.</summary>
    public bool CheckContacts()
    {
        bool any = false;
        foreach (var d in Detectors)
        {
            if (!d.Exists() || !d!.InContact) continue;
            Log.Info(true.ToString());
            any = true;
        }
        return any;
    }
}
