/*
 * Runs a two-way exchange with one server on two background threads. The reader connects, queues
 * two opening messages and then feeds each read through a CommandSplitter, which calls the
 * interpreter on that same thread. Callers of send only add to the queue; the writer sleeps until
 * there is both a message and a stream, then frames and writes it. The queue and the two flags are
 * touched only under upstreamLock, and a pulse on that lock tells the writer to look again.
 * Closing empties the queue, wakes the writer and disposes the client, which makes a blocked read
 * fail.
 */
using System.Net.Sockets;

namespace ZintraSDK;

/// <summary>
/// The TCP connection to the test server: a reader thread hands each command it received to the interpreter, a
/// writer thread sends the queued messages one whole frame at a time, in the order they were queued.
/// </summary>
public sealed class ServerConnection
{
    /// <summary>Messages kept for a server that stopped reading; later ones are dropped.</summary>
    public const int MaxQueuedMessages = 10_000;

    private readonly object upstreamLock = new();
    private readonly Queue<string> upstreamMessages = new();
    private readonly Action<string> executeCommand;
    /// <summary>
    /// Set by the reader thread and read by whichever thread calls close, hence volatile; null
    /// until the reader has begun to connect.
    /// </summary>
    private volatile TcpClient? client;
    /// <summary>
    /// Null until the connection is made, which the writer takes as "not ready yet".
    /// </summary>
    private volatile NetworkStream? stream;
    private bool closed;
    /// <summary>
    /// Limits the log to one line for a run of dropped messages; the next message that is queued
    /// clears it.
    /// </summary>
    private bool overflowing;

    public ServerConnection(string ipStr, int port, Action<string> executeCommand)
    {
        this.ipStr = ipStr;
        this.port = port;
        this.executeCommand = executeCommand;
    }

    public string ipStr { get; }

    public int port { get; }

    /// <summary>Messages waiting for the writer.</summary>
    public int pendingMessages
    {
        get
        {
            lock (upstreamLock)
            {
                return upstreamMessages.Count;
            }
        }
    }

    /// <summary>
    /// Call it once: every call starts another pair of threads. The writer may start first, as it
    /// waits for the stream.
    /// </summary>
    public void start()
    {
        Background(run, "test-connection reader");
        Background(upstreamLoop, "test-connection writer");
    }

    /// <summary>Queues a text for the writer; safe from any thread. Nothing is queued once the connection is closed.</summary>
    public void send(string text)
    {
        lock (upstreamLock)
        {
            if (closed)
            {
                return;
            }

            // When full, the newest message is the one lost; those already waiting keep their
            // place.
            if (upstreamMessages.Count >= MaxQueuedMessages)
            {
                if (!overflowing)
                {
                    overflowing = true;
                    Logger.info("ServerConnection.send: " + MaxQueuedMessages + " messages wait for the server; later ones are dropped");
                }

                return;
            }

            overflowing = false;
            upstreamMessages.Enqueue(text);
            Logger.debug("ServerConnection.send: Enqueueing");
            Monitor.PulseAll(upstreamLock);
        }
    }

    /// <summary>
    /// Serialized on the caller's thread, so changing the dictionary afterwards does not alter the
    /// queued text.
    /// </summary>
    public void send(Dictionary<string, object?> message) => send(ZintraJson.Serialize(message));

    /// <summary>Closes the connection; both threads end.</summary>
    public void close()
    {
        lock (upstreamLock)
        {
            closed = true;
            upstreamMessages.Clear();
            // The woken writer finds the queue empty and closed set, and returns.
            Monitor.PulseAll(upstreamLock);
        }

        client?.Dispose();
    }

    private void sendToServer(string text)
    {
        // An oversized text throws here before any byte is written, so the server still sees whole
        // frames. For "hi" the payload is 4 bytes and the frame 12.
        var frame = MessageFrame.Encode(text);
        stream!.Write(frame, 0, frame.Length);
    }

    private void run()
    {
        try
        {
            client = new TcpClient(ipStr.Contains(':') ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork);
            client.Connect(System.Net.IPAddress.Parse(ipStr), port);
            stream = client.GetStream();
        }
        catch (Exception exception) when (exception is SocketException or ObjectDisposedException or FormatException)
        {
            Logger.info("ServerConnection.run: cannot connect to " + ipStr + ":" + port + ": " + exception.Message);
            // Without this the writer would wait forever for a stream that never comes.
            close();
            return;
        }

        // The two first messages go out before any report queued while the connection was being made.
        lock (upstreamLock)
        {
            // With A and B already queued, the order becomes the starting text, the appStatus
            // message, A, B.
            var early = upstreamMessages.ToArray();
            upstreamMessages.Clear();
            upstreamMessages.Enqueue("ServerConnection starting");
            upstreamMessages.Enqueue(ZintraJson.Serialize(new Dictionary<string, object?> { ["kind"] = "appStatus", ["status"] = "serverConnectionStarting", ["bsmode"] = ZintraContext.bootstrapMode }));
            foreach (var message in early)
            {
                upstreamMessages.Enqueue(message);
            }

            Monitor.PulseAll(upstreamLock);
        }

        // One splitter serves the whole connection, because it keeps the unfinished tail of a
        // command between reads.
        var buffer = new byte[CommandSplitter.MaxCommandBytes];
        var commands = new CommandSplitter();
        while (true)
        {
            int read;
            try
            {
                read = stream.Read(buffer, 0, buffer.Length);
            }
            catch (Exception exception) when (exception is IOException or ObjectDisposedException)
            {
                // A broken stream fails every read from now on; reading on would only spin.
                Logger.debug("ServerConnection.run: the connection failed: " + exception.Message);
                return;
            }

            Logger.debug("ServerConnection.run: Received " + " Len " + read);
            // Zero bytes means the server has ended its side, so no further command can come.
            if (read == 0)
            {
                Logger.debug("ServerConnection.run: Received nothing. Assuming server closed or lost connection.");
                return;
            }

            commands.Add(buffer.AsSpan(0, read), Execute);
        }
    }

    /// <summary>
    /// Catches everything, so a failing command ends neither the reader thread nor the commands
    /// behind it in the same read.
    /// </summary>
    private void Execute(string command)
    {
        try
        {
            executeCommand(command);
        }
        catch (Exception exception)
        {
            Logger.debug("ServerConnection.run: Timed out " + exception.Message);
        }
    }

    private void upstreamLoop()
    {
        while (true)
        {
            lock (upstreamLock)
            {
                // Checked again after each wake-up, since a pulse may come from a send made before
                // the stream exists.
                while (upstreamMessages.Count == 0 || stream is null)
                {
                    if (closed)
                    {
                        return;
                    }

                    Monitor.Wait(upstreamLock);
                }

                var text = upstreamMessages.Dequeue();
                Logger.debug("ServerConnection.upstreamLoop: Got a message");
                try
                {
                    sendToServer(text);
                }
                catch (Exception exception) when (exception is IOException or ObjectDisposedException or ArgumentException)
                {
                    Logger.info("ServerConnection.upstreamLoop: the message could not be sent: " + exception.Message);
                    // A text too long for the frame costs only itself; a broken stream ends the
                    // writer, and closed makes later sends return at once.
                    if (exception is not ArgumentException)
                    {
                        closed = true;
                        upstreamMessages.Clear();
                        return;
                    }
                }
            }
        }
    }

    private static void Background(ThreadStart work, string name) => new Thread(work) { IsBackground = true, Name = name }.Start();
}
