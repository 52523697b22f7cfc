// A guard-page allocator for hunting heap corruption in the window walks' programs.
//
// Blocks of GUARD_MIN..GUARD_MAX bytes (default 121..136) each get a page of their own, right-aligned against an
// inaccessible page, and their page is made inaccessible, never reused, when they are freed: a write after free or
// past the end faults in the writer, whose thread and stack the core then shows. Every other size goes to the C
// library. Only processes named "dotnet" take it (what they start keep the C library's allocator).
//
//   gcc -O2 -shared -fPIC -o /tmp/libheapguard.so tools/HeapGuard/guard.c -ldl
//   echo 2000000 > /proc/sys/vm/max_map_count; ulimit -c unlimited
//   GUARD_MIN=97 GUARD_MAX=136 VOREL_WALK_PRELOAD=/tmp/libheapguard.so ./test.sh Window
//
// GUARD_TRACE=1 prints a stack for each guarded allocation and free. Wide ranges slow a walk past its patience.
#define _GNU_SOURCE
#include <stdio.h>
#include <stddef.h>
#include <stdint.h>
#include <string.h>
#include <errno.h>
#include <stdlib.h>
#include <sys/mman.h>
#include <unistd.h>
#include <dlfcn.h>
#include <execinfo.h>
static __thread int tracing;
static void trace(const char *what, void *p)
{
    if (!getenv("GUARD_TRACE") || tracing) return;
    tracing = 1;
    char b[64]; int n = snprintf(b, sizeof b, "== %s %p\n", what, p); write(2, b, n);
    void *f[24]; int k = backtrace(f, 24); backtrace_symbols_fd(f, k, 2);
    tracing = 0;
}
size_t malloc_usable_size(void *);

extern void *__libc_malloc(size_t);
extern void __libc_free(void *);
extern void *__libc_calloc(size_t, size_t);
extern void *__libc_realloc(void *, size_t);

#define PAGE 4096UL
#define SLOT (2 * PAGE)
#define REGION (512UL << 30)
#define MAGIC 0x6775617264UL

static size_t gmin = 121, gmax = 136;
static char *base;
static volatile size_t next;
static volatile int ready; // 0 not tried, 1 on, -1 off

struct hdr { size_t magic, size; };

static void setup(void)
{
    if (ready) return;
    ready = -1;
    // Only the game's own process: helpers it starts (the movie prober) keep the C library's allocator.
    extern char *program_invocation_short_name;
    if (strcmp(program_invocation_short_name, "dotnet") != 0) return;
    char *lo = getenv("GUARD_MIN"), *hi = getenv("GUARD_MAX");
    if (lo) gmin = strtoul(lo, 0, 10);
    if (hi) gmax = strtoul(hi, 0, 10);
    void *p = mmap(0, REGION, PROT_NONE, MAP_PRIVATE | MAP_ANONYMOUS | MAP_NORESERVE, -1, 0);
    if (p == MAP_FAILED) return;
    base = p;
    madvise(p, REGION, MADV_DONTDUMP);
    ready = 1;
}

// glibc's own, looked up once at load: a lookup later could run inside dlerror and free the message it is writing.
static size_t (*real_usable)(void *);
__attribute__((constructor)) static void find_real(void) { real_usable = (size_t (*)(void *))dlsym(RTLD_NEXT, "malloc_usable_size"); }

static int ours(void *p) { return base && (char *)p >= base && (char *)p < base + REGION; }

static void *gmalloc_aligned(size_t n, size_t align);
static void *gmalloc(size_t n) { return gmalloc_aligned(n, 16); }

static void *gmalloc_aligned(size_t n, size_t align)
{
    size_t i = __atomic_fetch_add(&next, 1, __ATOMIC_RELAXED);
    if ((i + 1) * SLOT > REGION) return 0;
    char *page = base + i * SLOT;
    if (mprotect(page, PAGE, PROT_READ | PROT_WRITE) != 0) return 0;
    madvise(page, PAGE, MADV_DODUMP);
    struct hdr *h = (struct hdr *)page;
    h->magic = MAGIC;
    h->size = n;
    void *r = page + PAGE - ((n + align - 1) & ~(align - 1));
    trace("malloc", r);
    return r;
}

static size_t gsize(void *p)
{
    struct hdr *h = (struct hdr *)((uintptr_t)p & ~(PAGE - 1));
    if (h->magic != MAGIC) abort();
    return h->size;
}

static void gfree(void *p)
{
    char *page = (char *)((uintptr_t)p & ~(PAGE - 1));
    struct hdr *h = (struct hdr *)page;
    if (h->magic != MAGIC) abort(); // a double free faults on the read above
    h->magic = 0;
    trace("free", p);
    madvise(page, PAGE, MADV_DONTNEED);
    madvise(page, PAGE, MADV_DONTDUMP);
    mprotect(page, PAGE, PROT_NONE);
}

static int wanted(size_t n) { if (!ready) setup(); return ready == 1 && n >= gmin && n <= gmax; }

void *malloc(size_t n)
{
    if (wanted(n)) { void *p = gmalloc(n); if (p) return p; }
    return __libc_malloc(n);
}

void free(void *p)
{
    if (!p) return;
    if (ours(p)) gfree(p);
    else __libc_free(p);
}

void *calloc(size_t a, size_t b)
{
    size_t n;
    if (__builtin_mul_overflow(a, b, &n)) { errno = ENOMEM; return 0; }
    if (wanted(n)) { void *p = gmalloc(n); if (p) return p; } // fresh pages are zero
    return __libc_calloc(a, b);
}

void *realloc(void *p, size_t n)
{
    if (!p) return malloc(n);
    if (n == 0) { free(p); return 0; }
    if (!ours(p) && !wanted(n)) return __libc_realloc(p, n);
    size_t old = ours(p) ? gsize(p) : malloc_usable_size(p);
    void *q = malloc(n);
    if (!q) return 0;
    memcpy(q, p, old < n ? old : n);
    free(p);
    return q;
}

void *reallocarray(void *p, size_t a, size_t b)
{
    size_t n;
    if (__builtin_mul_overflow(a, b, &n)) { errno = ENOMEM; return 0; }
    return realloc(p, n);
}

size_t malloc_usable_size(void *p)
{
    if (!p) return 0;
    if (ours(p)) return gsize(p);
    return real_usable ? real_usable(p) : 0;
}

__attribute__((destructor)) static void stats(void)
{
    if (getenv("GUARD_STATS")) { char b[96]; int n = snprintf(b, sizeof b, "guard: %zu blocks of %zu..%zu bytes\n", next, gmin, gmax); write(2, b, n); }
}

extern void *__libc_memalign(size_t, size_t);

static int aligned_wanted(size_t align, size_t n)
{
    return align >= 16 && align <= 1024 && (align & (align - 1)) == 0 && wanted(n);
}

void *memalign(size_t align, size_t n)
{
    if (aligned_wanted(align, n)) { void *p = gmalloc_aligned(n, align); if (p) return p; }
    return __libc_memalign(align, n);
}

void *aligned_alloc(size_t align, size_t n) { return memalign(align, n); }

int posix_memalign(void **out, size_t align, size_t n)
{
    if (align < sizeof(void *) || (align & (align - 1)) != 0) return EINVAL;
    void *p = memalign(align < 16 ? 16 : align, n);
    if (!p && n) return ENOMEM;
    *out = p;
    return 0;
}
