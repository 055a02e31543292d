"""Copies a bank with only one of its questions, at every level, so the quiz can only show that one."""
import sqlite3
import sys

src, dst, qid = sys.argv[1], sys.argv[2], int(sys.argv[3])
s = sqlite3.connect(src)
d = sqlite3.connect(dst)
for (sql,) in s.execute("SELECT sql FROM sqlite_master WHERE type = 'table'"):
    d.execute(sql)
for table in ("grupos", "niveis"):
    rows = s.execute(f"SELECT * FROM {table}").fetchall()
    d.executemany(f"INSERT INTO {table} VALUES ({','.join('?' * len(rows[0]))})", rows)
row = list(s.execute("SELECT * FROM perguntas WHERE id = ?", (qid,)).fetchone())
for level in (1, 2, 3):
    copy = row[:]
    copy[0] = qid * 10 + level
    copy[3] = level
    d.execute(f"INSERT INTO perguntas VALUES ({','.join('?' * len(copy))})", copy)
d.commit()
