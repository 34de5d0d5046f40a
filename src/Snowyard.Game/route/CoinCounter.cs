using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The coin counter's routines and the coin icon's timers, stepped from their owner's frame without making
/// garbage. Each count waits 2 s (scaled time), then, while its number is at most the saved total (read again on
/// every pass), waits 0.02 s, shows the number, lets the shown total jump to the saved one and adds 1. A count
/// started while another runs finds nothing left to do when it wakes; the running one counts on to the newest
/// total. The icon is shown 1 s and hidden 2 s after each pickup.
/// </summary>
internal sealed class CoinCounter
{
    private struct Count
    {
        public double WakeAt;
        public long Next;
        public bool Counting;
    }

    private Count[] _counts = new Count[4];
    private int _live;
    private double[] _iconOn = new double[4], _iconOff = new double[4];
    private int _ons, _offs;

    /// <summary>Counts still running.</summary>
    public int Running => _live;

    public void Start(double now)
    {
        if (_live == _counts.Length) Array.Resize(ref _counts, _live * 2);
        _counts[_live++] = new Count { WakeAt = now + 2.0 };
    }

    public void Icon(double now)
    {
        Push(ref _iconOn, ref _ons, now + 1.0);
        Push(ref _iconOff, ref _offs, now + 2.0);
    }

    private static void Push(ref double[] list, ref int n, double at)
    {
        if (n == list.Length) Array.Resize(ref list, n * 2);
        list[n++] = at;
    }

    private static int Due(double[] list, ref int n, double now)
    {
        int due = 0;
        for (int i = 0; i < n;)
        {
            if (list[i] <= now) { list[i] = list[--n]; due++; }
            else i++;
        }
        return due;
    }

    /// <summary>One frame: the icon's due switches, then every count that is due takes its step.</summary>
    public void Step(double now, ref int currentcoins, Text? coin, Action show, Action hide)
    {
        if (Due(_iconOn, ref _ons, now) > 0) show();
        if (Due(_iconOff, ref _offs, now) > 0) hide();
        for (int k = 0; k < _live;)
        {
            ref var c = ref _counts[k];
            bool done = false;
            if (c.WakeAt <= now)
            {
                int total = Coins.Total;
                if (!c.Counting)
                {
                    if (currentcoins >= total) done = true;
                    else { c.Counting = true; c.Next = currentcoins; c.WakeAt = now + 0.02; }
                }
                else
                {
                    if (coin is not null) coin.Content = Coins.Text(c.Next);
                    currentcoins = total;
                    c.Next++;
                    // Counted in a long, so a total at the very top of the range ends the count instead of wrapping round.
                    if (c.Next > Coins.Total) done = true;
                    else c.WakeAt = now + 0.02;
                }
            }
            if (done) _counts[k] = _counts[--_live];
            else k++;
        }
    }
}
