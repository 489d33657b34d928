"""Reading a stream document ({"KEY": [record, ...], ...}) member by member and record by record from its bytes, so
that a long stream's text and records are never held whole. No Blender here."""

import codecs
import json

_DECODER = json.JSONDecoder()
_SPACE = " \t\n\r"
# The start of every list member, before its first record.
LIST = object()
# What a record reader (see `members`) returns when the text it was given ends before the record does.
MORE = object()


class Irregular(Exception):
    """The text is not a whole stream document; reading it whole says why, in the words of the JSON parser."""


class _Text:
    """The file's text from a position on, read in chunks; what lies before the position is let go."""

    def __init__(self, f, chunk):
        self._f = f
        self._chunk = chunk
        # A byte-order mark is let through, as the JSON parser does with a file's bytes.
        self._decoder = codecs.getincrementaldecoder("utf-8-sig")()
        self.text = ""
        self.pos = 0
        self.eof = False

    def more(self):
        if self.eof:
            return False
        data = self._f.read(self._chunk)
        self.eof = not data
        try:
            added = self._decoder.decode(data, final=self.eof)
        except UnicodeDecodeError as e:
            raise Irregular() from e
        self.text = self.text[self.pos:] + added
        self.pos = 0
        return True

    def peek(self):
        """The next character that is not white space, or "" at the end of the file."""
        while True:
            text, pos = self.text, self.pos
            while pos < len(text) and text[pos] in _SPACE:
                pos += 1
            self.pos = pos
            if pos < len(text):
                return text[pos]
            if not self.more():
                return ""

    def expect(self, characters):
        character = self.peek()
        if character == "" or character not in characters:
            raise Irregular()
        self.pos += 1
        return character

    def value(self):
        self.peek()
        while True:
            try:
                value, end = _DECODER.raw_decode(self.text, self.pos)
            except json.JSONDecodeError:
                # Cut off by the chunk's end, or damaged: only the end of the file tells.
                if self.more():
                    continue
                raise Irregular()
            # A number may go on in the next chunk.
            if end == len(self.text) and self.more():
                continue
            self.pos = end
            return value

    def record(self, read):
        """The value at the position, read by `read` where it can, else by the JSON parser."""
        if read is not None:
            self.peek()
            while True:
                got = read(self.text, self.pos)
                if got is not MORE:
                    break
                if not self.more():
                    got = None
                    break
            if got is not None:
                value, self.pos = got
                return value
        return self.value()


def members(path, chunk=1 << 22, readers=None):
    """Yields (key, index, value) for the document in the file at `path`: for a member whose value is a list,
    (key, None, LIST) and then (key, i, record) for each record; for any other member (key, None, value). Raises
    Irregular where the text is not a whole JSON object; OSError where the file cannot be read.

    `readers` maps a list's key to a reader of its records: read(text, pos) returns (record, end) for the record
    whose text starts at `pos`, MORE when the text ends before the record does, or None to leave the record to the
    JSON parser; what it returns must be what the parser would make of that text."""
    return _members(path, chunk, readers or {})


def _members(path, chunk, readers):
    with open(path, "rb") as f:
        text = _Text(f, chunk)
        text.expect("{")
        if text.peek() == "}":
            text.pos += 1
        else:
            while True:
                key = text.value()
                if not isinstance(key, str):
                    raise Irregular()
                text.expect(":")
                if text.peek() == "[":
                    text.pos += 1
                    yield key, None, LIST
                    if text.peek() == "]":
                        text.pos += 1
                    else:
                        read = readers.get(key)
                        i = 0
                        while True:
                            yield key, i, text.record(read)
                            i += 1
                            if text.expect(",]") == "]":
                                break
                else:
                    yield key, None, text.value()
                if text.expect(",}") == "}":
                    break
        if text.peek() != "":
            raise Irregular()
