#!/usr/bin/env python3
"""A display that lets one client connect and is gone for the next.

Usage: display-gone.py FROM TO
Listens as X display :TO, passes the first connection through to display :FROM, then stops
listening, so a program that checked the display and connects again finds it gone.
"""
import os
import select
import socket
import sys

source = "/tmp/.X11-unix/X" + sys.argv[1]
listen_path = "/tmp/.X11-unix/X" + sys.argv[2]
if os.path.exists(listen_path):
    os.unlink(listen_path)

server = socket.socket(socket.AF_UNIX, socket.SOCK_STREAM)
server.bind(listen_path)
server.listen(1)
client, _ = server.accept()
server.close()
os.unlink(listen_path)

upstream = socket.socket(socket.AF_UNIX, socket.SOCK_STREAM)
upstream.connect(source)
peers = {client: upstream, upstream: client}
while True:
    ready, _, _ = select.select(list(peers), [], [])
    for end in ready:
        data = end.recv(65536)
        if not data:
            sys.exit(0)
        peers[end].sendall(data)
