#!/usr/bin/env python3
"""A stand-in X display that drops new connections, for trying the game's start-up against a refusing server.

    flaky-display.py LISTEN REFUSE [REAL]

Listens as X display LISTEN (":92"). REFUSE is a count (the first REFUSE connections are closed at once) or a
share such as "5%" (each connection is closed with that chance), the way an X server under load drops a new
connection now and then. The others are relayed to the real display REAL, or closed too when REAL is not given.
"""
import os
import random
import socket
import sys
import threading


def socket_path(display):
    return "/tmp/.X11-unix/X" + display.lstrip(":").split(".")[0]


def pump(source, sink):
    try:
        while True:
            data = source.recv(65536)
            if not data:
                break
            sink.sendall(data)
    except OSError:
        pass
    finally:
        for s in (source, sink):
            try:
                s.shutdown(socket.SHUT_RDWR)
            except OSError:
                pass


def main():
    listen, refuse = sys.argv[1], sys.argv[2]
    share = float(refuse[:-1]) / 100 if refuse.endswith("%") else None
    count = 0 if share is not None else int(refuse)
    real = sys.argv[3] if len(sys.argv) > 3 else None
    path = socket_path(listen)
    if os.path.exists(path):
        probe = socket.socket(socket.AF_UNIX, socket.SOCK_STREAM)
        try:
            probe.connect(path)
            sys.exit("flaky-display: display %s is in use" % listen)
        except OSError:
            os.unlink(path)
        finally:
            probe.close()
    server = socket.socket(socket.AF_UNIX, socket.SOCK_STREAM)
    server.bind(path)
    server.listen(16)
    print("ready", flush=True)
    seen = 0
    try:
        while True:
            client, _ = server.accept()
            seen += 1
            dropped = random.random() < share if share is not None else seen <= count
            if dropped or real is None:
                client.close()
                continue
            upstream = socket.socket(socket.AF_UNIX, socket.SOCK_STREAM)
            upstream.connect(socket_path(real))
            threading.Thread(target=pump, args=(client, upstream), daemon=True).start()
            threading.Thread(target=pump, args=(upstream, client), daemon=True).start()
    finally:
        os.unlink(path)


if __name__ == "__main__":
    main()
